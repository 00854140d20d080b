/*
 * Sets up a bootable game runtime with real Jitter physics for the tests in this namespace. The
 * constructor boots an empty scene, the builders add objects to it, and Frames moves time forward;
 * changes made between calls are seen by the simulation as it advances. Recorder is the component
 * that turns physics callbacks into text, and Record points it at the world's shared Reports list,
 * so that reports to different objects can be compared in order.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Physics;

/// <summary>A headless runtime with the Jitter physics and an empty scene, plus builders for bodies and colliders.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Assigned by the factory passed to the runtime, so it stays null until the runtime calls that
    /// factory.
    /// </summary>
    private JitterPhysics? physics;

    public PhysicsWorld(PhysicsSettings? settings = null, float fixedStep = 1f / 60f)
    {
        // Property initializers run before the constructor's body, so Log already exists when it
        // is handed over here.
        Runtime = new GameRuntime(new GameRuntimeOptions
        {
            FixedStep = fixedStep,
            Scenes = [new CodeSceneSource("empty", _ => { })],
            Log = Log,
            Physics = rt => physics = new JitterPhysics(rt, settings),
        });
        Runtime.Boot();
    }

    public RecordingLog Log { get; } = new();

    public GameRuntime Runtime { get; }

    public JitterPhysics Physics => physics!;

    /// <summary>Reports received by every <see cref="Recorder"/> of this world, in delivery order.</summary>
    public List<string> Reports { get; } = [];

    public void Frames(int count) => Runtime.Frames(count);

    public GameObject Object(string name, Vector3 position, int layer = 0)
    {
        var go = Runtime.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        return go;
    }

    public GameObject Ground(string name = "ground", int layer = 0)
    {
        // Half the 1 m thickness below zero puts the top surface at y = 0, which the expected
        // heights in the tests rely on.
        var go = Object(name, new Vector3(0f, -0.5f, 0f), layer);
        go.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        return go;
    }

    public RigidBody Box(string name, Vector3 position, float size = 1f, int layer = 0, bool kinematic = false)
    {
        var go = Object(name, position, layer);
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        var body = go.AddComponent<RigidBody>();
        // Set before any frame runs, so a kinematic body is never simulated as a dynamic one
        // first.
        body.IsKinematic = kinematic;
        return body;
    }

    public RigidBody Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false)
    {
        var go = Object(name, position);
        go.AddComponent<SphereCollider>().Radius = radius;
        var body = go.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        return body;
    }

    public Recorder Record(GameObject go)
    {
        var recorder = go.AddComponent<Recorder>();
        // One list shared by the recorders keeps the order between objects; without a sink a
        // recorder would write no text.
        recorder.Sink = Reports;
        return recorder;
    }

    public void Dispose() => physics?.Dispose();
}

/// <summary>Logs every physics report its object receives as "self:kind:other@frame".</summary>
internal sealed class Recorder : Component
{
    public List<string>? Sink { get; set; }

    public Action<Collider>? OnEnter { get; set; }

    public List<Contact> Contacts { get; } = [];

    protected internal override void OnTriggerEnter(Collider other)
    {
        Add("trigger-enter", other.GameObject);
        // Runs after the report is written, so a test's own action in the callback cannot come
        // before its log entry.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Add("trigger-exit", other.GameObject);

    protected internal override void OnContactEnter(Contact contact)
    {
        // Keeps the whole contact, for tests that check the normal, point and bodies that the text
        // leaves out.
        Contacts.Add(contact);
        Add("contact-enter", contact.GameObject);
    }

    protected internal override void OnContactExit(Contact contact) => Add("contact-exit", contact.GameObject);

    /// <summary>
    /// The frame number goes last, after "@", so tests can cut it off when only who and what
    /// matter.
    /// </summary>
    private void Add(string kind, GameObject other) => Sink?.Add($"{GameObject.Name}:{kind}:{other.Name}@{Runtime.Time.FrameCount}");
}
