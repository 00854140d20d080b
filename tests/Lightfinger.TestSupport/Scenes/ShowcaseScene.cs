/*
 * Builds a demo scene from game objects when the scene source runs: camera, floor, props, officer,
 * particles and then the UI. Small helpers (Prop, Mesh, Element, Text) create an object or attach
 * a component, set it up and return it for further changes. A click on the play button travels
 * through an EventBinding to the ShowcaseActions component on the canvas, which counts the call
 * and hides the title panel.
 */
using Lightfinger.Platform.Content;
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;

namespace Lightfinger.TestSupport.Scenes;

/// <summary>
/// A scene built from the platform's components that shows every presentation feature: lit
/// props with blob shadows, an officer with eyelids on a blend shape and a transparent vision
/// cone, an outlined crate, a spark effect, and a UI with panels, labels, a slider and a button
/// bound to <see cref="ShowcaseActions.Play"/>. Used by window tests and the benchmark.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>
    /// DemoScene converts these colours for its own drawing, so a change here alters both scenes.
    /// </summary>
    public static readonly Color Sand = new(0.80f, 0.74f, 0.62f);
    public static readonly Color Teal = new(0.25f, 0.66f, 0.68f);
    public static readonly Color Coral = new(0.93f, 0.45f, 0.38f);
    public static readonly Color Sun = new(0.98f, 0.80f, 0.30f);
    public static readonly Color Navy = new(0.22f, 0.27f, 0.45f);

    /// <summary>Scene source for a runtime; <paramref name="extraProps"/> adds a grid of small props.</summary>
    public static ISceneSource Source(int extraProps = 0, int sparksPerSecond = 60) =>
        new CodeSceneSource("showcase", scene => Populate(scene, extraProps, sparksPerSecond));

    public static void Populate(Scene scene, int extraProps, int sparksPerSecond)
    {
        var cam = scene.CreateObject("Main Camera");
        // The position is set before LookAt because the viewing direction depends on where the
        // camera stands.
        cam.Transform.Position = new Vector3(0, 11f, -7.5f);
        cam.Transform.LookAt(new Vector3(0, 0, 1.2f));
        cam.AddComponent<Camera>().FieldOfView = 45f;

        var floor = Mesh(scene.CreateObject("Floor"), PrimitiveMesh.Plane, Sand, shadow: false);
        floor.Transform.LocalScale = new Vector3(1.2f, 1, 1.6f);
        floor.Transform.Position = new Vector3(0, 0, 1);
        // Cannot be null here, since Mesh has just added the renderer.
        var floorMaterial = floor.GetComponent<MeshRenderer>()!.Material;
        floorMaterial.Texture = ProceduralTexture.Checker;
        floorMaterial.TextureScale = new Vector2(6, 8);

        Prop(scene, "Cube", PrimitiveMesh.Box, Teal, new(-2.2f, 0.5f, 2.5f), new(1.2f, 1, 1.2f), 20);
        Prop(scene, "Ball", PrimitiveMesh.Sphere, Coral, new(2.1f, 0.6f, 1.5f), new(1.2f, 1.2f, 1.2f));
        Prop(scene, "Drum", PrimitiveMesh.Cylinder, Sun, new(-1.6f, 0.5f, -0.5f), new(0.8f, 0.5f, 0.8f));

        var crate = Prop(scene, "Crate", PrimitiveMesh.Box, Sun, new(1.7f, 0.45f, -1.2f), new(0.9f, 0.9f, 0.9f), -15);
        crate.AddComponent<Outline>().Width = 0.06f;

        Officer(scene, new Vector3(-1.8f, 0, 5.2f));

        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(2.1f, 1.3f, 1.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.EmissionRate = sparksPerSecond;
        ps.Lifetime = 1.2f;
        ps.Speed = 3f;
        ps.SpreadAngle = 30f;
        ps.Gravity = 4f;
        ps.StartSize = 0.22f;
        ps.SizeVariation = 0.3f;
        ps.EndSizeScale = 0.4f;
        ps.StartColor = new Color(1f, 0.95f, 0.55f);
        ps.EndColor = new Color(1f, 0.45f, 0.2f, 0f);
        // About rate times lifetime (1.2 s) particles are alive at once, so 1.3 leaves a little
        // room: 1000 per second means some 1200 alive under a cap of 1300. At the default 60 the
        // product is 78 and the floor of 200 applies. Raise the factor if Lifetime grows.
        ps.MaxParticles = Math.Max(200, (int)(sparksPerSecond * 1.3f));

        for (var i = 0; i < extraProps; i++)
        {
            // Cycles through five mesh kinds by number, so PrimitiveMesh must keep five
            // consecutive usable values starting at Box.
            var kind = (PrimitiveMesh)((int)PrimitiveMesh.Box + (i % 5));
            // Ten columns by ten rows: prop 37 is in column 7, row 3, at x 1.5 and z -0.25. From
            // prop 100 on the places repeat, so props then overlap.
            var x = -2.7f + (0.6f * (i % 10));
            var z = -2.5f + (0.75f * (i / 10 % 10));
            // Dividing by 6f makes the blend run from 0 to 1 inclusive over seven props. Colours
            // repeat every 7 and kinds every 5, so a pairing returns after 35.
            Prop(scene, $"Prop {i}", kind, Color.Lerp(Teal, Coral, (i % 7) / 6f), new(x, 0.2f, z), new(0.3f, 0.2f, 0.3f), i * 17);
        }

        Ui(scene);
    }

    /// <summary>
    /// The parts are children with local positions, so moving or turning the officer object carries
    /// body, head, eyelids and cone along.
    /// </summary>
    private static void Officer(Scene scene, Vector3 at)
    {
        var officer = scene.CreateObject("Officer");
        officer.Transform.Position = at;
        officer.Transform.LocalEulerAngles = new Vector3(0, 200, 0);
        var body = Mesh(officer.CreateChild("Body"), PrimitiveMesh.Capsule, Navy, shadow: true);
        body.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        body.Transform.LocalScale = new Vector3(0.9f, 1f, 0.9f);
        var head = Mesh(officer.CreateChild("Head"), PrimitiveMesh.Sphere, new Color(0.96f, 0.80f, 0.66f), shadow: false);
        head.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        head.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        // Runs twice, with side -1 and then 1; the sign mirrors the eyelid's x offset and selects
        // its name.
        for (var side = -1; side <= 1; side += 2)
        {
            var lid = officer.CreateChild(side < 0 ? "Left Eyelid" : "Right Eyelid");
            lid.Transform.LocalPosition = new Vector3(0.17f * side, 2.42f, 0.33f);
            lid.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.1f);
            var r = lid.AddComponent<SkinnedMeshRenderer>();
            r.Mesh = PrimitiveMesh.Sphere;
            r.Material.Color = Navy;
            r.BlendShapes.Add(new BlendShape { Name = "Open", Scale = new Vector3(1f, 0.25f, 1f), Offset = new Vector3(0, 0.35f, 0) });
            // Index 0 is the shape added just above, so the shape has to be in the list first.
            r.SetBlendShapeWeight(0, 60f);
        }

        var cone = officer.CreateChild("Vision Cone");
        cone.Transform.LocalPosition = new Vector3(0, 1.2f, 0.3f);
        cone.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        cone.Transform.LocalScale = new Vector3(2.4f, 0.6f, 4.2f);
        var cr = cone.AddComponent<MeshRenderer>();
        cr.Mesh = PrimitiveMesh.Cone;
        cr.Material.Color = new Color(1f, 0.92f, 0.35f, 0.35f);
        cr.Material.Transparent = true;
        cr.Material.Unlit = true;
    }

    private static void Ui(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<UiCanvas>();
        // Anchors from zero to one with zero offsets fill the parent. The other UI elements hang
        // below this object, so what the fitter does to it affects them too.
        var safe = Element(canvasObject, "Safe Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        safe.AddComponent<SafeAreaFitter>();

        // Both anchors sit on the top right corner, so the offsets alone give the size: 340 by
        // 120, with margins of 40 and 50. The corner radius of 60 is half the height.
        var pill = Element(safe, "Score", new(1, 1), new(1, 1), new(-380, -170), new(-40, -50));
        var pillImage = pill.AddComponent<Panel>();
        pillImage.CornerRadius = 60;
        pillImage.Gradient = true;
        pillImage.GradientColor = new Color(0.92f, 0.93f, 0.97f);
        Text(pill, "1250", 56);

        var bar = Element(safe, "Progress", new(0, 1), new(0, 1), new(50, -130), new(480, -90));
        bar.AddComponent<Slider>().Value = 0.6f;

        // The anchors span the full width at the bottom edge, so the panel stretches with the
        // screen, keeping 80 free on each side and a height of 300.
        var panel = Element(safe, "Title Panel", new(0, 0), new(1, 0), new(80, 330), new(-80, 630));
        var panelImage = panel.AddComponent<Panel>();
        panelImage.Gradient = true;
        panelImage.GradientColor = new Color(0.90f, 0.92f, 0.98f);
        panelImage.CornerRadius = 60;
        // Title and subtitle meet at 0.45 of the panel's height; change both anchors together or
        // they overlap or leave a gap.
        var title = Element(panel, "Title", new(0, 0.45f), new(1, 1), Vector2.Zero, Vector2.Zero);
        Text(title, "Level 3", 110);
        var subtitle = Element(panel, "Subtitle", new(0, 0), new(1, 0.45f), Vector2.Zero, Vector2.Zero);
        Text(subtitle, "Steal the ring unseen", 46).Color = new Color(0.42f, 0.45f, 0.58f);

        var play = Element(safe, "Play Button", new(0.5f, 0), new(0.5f, 0), new(-260, 90), new(260, 260));
        var playImage = play.AddComponent<Image>();
        playImage.Color = new Color(0.42f, 0.86f, 0.52f);
        playImage.Gradient = true;
        playImage.GradientColor = new Color(0.22f, 0.68f, 0.38f);
        playImage.CornerRadius = 85;
        playImage.DropShadow = true;
        var actions = canvasObject.AddComponent<ShowcaseActions>();
        var button = play.AddComponent<Button>();
        // The binding finds its operation by component type name and method name, so
        // ShowcaseActions has to sit on the target object. Using nameof keeps the strings right
        // when either is renamed.
        button.OnClick.Bindings.Add(new EventBinding { Target = canvasObject, ComponentType = nameof(ShowcaseActions), Operation = nameof(ShowcaseActions.Play) });
        Text(play, "PLAY", 88).Color = Color.White;
        actions.TitlePanel = panel;
    }

    /// <summary>
    /// Creates a root object that casts a shadow; yaw is in degrees around the Y axis.
    /// </summary>
    private static GameObject Prop(Scene scene, string name, PrimitiveMesh kind, Color color, Vector3 at, Vector3 scale, float yaw = 0)
    {
        var o = Mesh(scene.CreateObject(name), kind, color, shadow: true);
        o.Transform.Position = at;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    /// <summary>
    /// Adds a new MeshRenderer on every call, so call it once per object. It returns the same
    /// object to allow chaining.
    /// </summary>
    private static GameObject Mesh(GameObject o, PrimitiveMesh kind, Color color, bool shadow)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Material.Color = color;
        r.CastShadow = shadow;
        return o;
    }

    /// <summary>
    /// Each offset is measured from its own anchor: offsetMin from anchorMin, offsetMax from
    /// anchorMax. With equal anchors their difference is the element's size.
    /// </summary>
    private static GameObject Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return o;
    }

    private static Label Text(GameObject o, string text, float size)
    {
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }
}

/// <summary>The showcase's bound operations.</summary>
internal sealed class ShowcaseActions : Component
{
    /// <summary>Hidden by <see cref="Play"/>.</summary>
    public GameObject? TitlePanel { get; set; }

    /// <summary>How often <see cref="Play"/> ran.</summary>
    public int PlayCount { get; private set; }

    /// <summary>
    /// Counts every call, including those made when the panel is already hidden or none is
    /// assigned.
    /// </summary>
    [Bindable]
    public void Play()
    {
        PlayCount++;
        TitlePanel?.SetActive(false);
    }
}
