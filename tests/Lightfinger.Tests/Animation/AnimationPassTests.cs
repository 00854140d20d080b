/*
 * Checks the order of work inside a frame and the limb solving that follows the animated pose.
 * PassRecorder sits on the puppet and logs its routine, update, animation event, IK and late
 * update callbacks; in the IK callback it also hands the animator a left hand goal. Create builds
 * a puppet with that recorder, a humanoid rig and a disabled TwoBoneIKConstraint, and each test
 * turns on the goal weight or the constraint it needs. Both aim at the same Goal object at (1, 1,
 * 0).
 */
using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Animation;

/// <summary>Logs where in the frame its callbacks run, and pins the left hand when asked to.</summary>
public sealed class PassRecorder : Component, IAnimatorIK
{
    [NonSerialized]
    public List<string> log = [];

    public Transform? goal;

    public float goalWeight;

    public TwoBoneIKConstraint? constraint;

    /// <summary>
    /// Reads the goal's position on each call, so a goal object that moves is followed. goalWeight
    /// starts at 0, and a test has to raise it before the hand is pulled.
    /// </summary>
    public void OnAnimatorIK(Animator animator, int layerIndex)
    {
        log.Add($"ik{layerIndex}");
        if (goal is not null)
        {
            animator.SetGoalPosition(LimbGoal.LeftHand, goal.Position);
            animator.SetGoalWeight(LimbGoal.LeftHand, goalWeight);
        }
    }

    [Bindable]
    public void Event() => log.Add("event");

    /// <summary>
    /// The routine takes its first step when it is started, ahead of the first update, and resumes
    /// after the update from then on. That is why the expected log has routine before update in the
    /// first frame and behind it in the second.
    /// </summary>
    protected internal override void OnFirstFrame() => StartRoutine(Steps());

    protected internal override void OnUpdate() => log.Add("update");

    /// <summary>
    /// Logs late:solved only when the constraint's tip is within 0.001 of its target, which shows
    /// that solving came before the late updates. With no constraint the tip is null and plain late
    /// is logged.
    /// </summary>
    protected internal override void OnLateUpdate()
    {
        var tip = constraint?.Tip;
        log.Add(tip is not null && Vector3.Distance(tip.Position, constraint!.Target!.Position) < 1e-3f ? "late:solved" : "late");
    }

    private IEnumerator<Wait> Steps()
    {
        while (true)
        {
            log.Add("routine");
            yield return Wait.NextFrame;
        }
    }
}

public sealed class AnimationPassTests
{
    // Body/Arm/Hand is a straight two-bone chain, 1 + 1 long, from the body upwards.
    private const string Puppet = """
        {
          "name": "Puppet",
          "components": [
            { "type": "Animator", "fields": { "Controller": "animations/puppet", "DefaultState": "Walk" } },
            { "type": "EventSink" },
            { "type": "PassRecorder", "fields": { "goal": "/Puppet/Goal", "constraint": "/Puppet/Solver" } },
            { "type": "HumanoidRig", "fields": { "LeftUpperArm": "/Puppet/Body", "LeftLowerArm": "/Puppet/Body/Arm", "LeftHand": "/Puppet/Body/Arm/Hand" } }
          ],
          "children": [
            { "name": "Body", "children": [ { "name": "Arm", "transform": { "position": [0, 1, 0] },
              "children": [ { "name": "Hand", "transform": { "position": [0, 1, 0] } } ] } ] },
            { "name": "Goal", "transform": { "position": [1, 1, 0] } },
            { "name": "Solver", "components": [ { "type": "TwoBoneIKConstraint", "enabled": false, "fields": {
                "Root": "/Puppet/Body", "Mid": "/Puppet/Body/Arm", "Tip": "/Puppet/Body/Arm/Hand", "Target": "/Puppet/Goal", "Weight": 1 } } ] }
          ]
        }
        """;

    /// <summary>
    /// Slides the body along Z by up to 0.5 and leaves X and Y at 0. Its event at time 0 fires in
    /// the first frame played.
    /// </summary>
    private const string Still = """
        { "kind": "clip", "length": 1, "loop": true,
          "tracks": [ { "path": "Body", "property": "position", "keys": [[0, [0, 0, 0]], [1, [0, 0, 0.5]]] } ],
          "events": [ { "time": 0, "component": "PassRecorder", "operation": "Event" } ] }
        """;

    private static (AnimationFixture Fixture, PassRecorder Recorder) Create()
    {
        // The template's DefaultState is Walk, so the replaced walk clip plays from the first
        // frame without a trigger.
        var f = AnimationFixture.Create(("templates/puppet.json", Puppet), ("animations/puppet/walk.json", Still));
        return (f, f.Root.GetComponent<PassRecorder>()!);
    }

    [Fact]
    public void Frame_RunsAnimatorsEventsIKAndConstraints_BetweenTheUpdatesAndTheLateUpdates()
    {
        var (f, recorder) = Create();
        recorder.constraint!.Enabled = true;
        f.Runtime.Frames(2);
        Assert.Equal(
            ["routine", "update", "event", "ik0", "late:solved", "update", "routine", "ik0", "late:solved"],
            recorder.log);
    }

    [Fact]
    public void LimbGoal_MovesTheHumanoidsHandOntoItsGoal_AfterThePoseIsWritten()
    {
        var (f, recorder) = Create();
        recorder.goalWeight = 1f;
        // The goal is about 1.41 from the body and the chain is 2 long, so it stays in reach
        // although the body slides about 0.08 along Z meanwhile.
        f.Runtime.Frames(10);
        var hand = f.Root.Transform.Find("Body/Arm/Hand")!;
        Assert.True(Vector3.Distance(hand.Position, new Vector3(1, 1, 0)) < 1e-3f, $"hand at {hand.Position}");
    }

    [Fact]
    public void LimbGoalAtHalfWeight_StaysHalfWay_FrameAfterFrame()
    {
        var (f, recorder) = Create();
        recorder.goalWeight = 0.5f;
        // Keeps the body at its starting point, so the resting hand stays at (0, 2, 0) and half
        // way is (0.5, 1.5, 0). If a frame began from the last solved pose, the remaining distance
        // would halve each time and the hand would end on the goal.
        f.Animator.Speed = 0f;
        f.Runtime.Frames(30);
        var hand = f.Root.Transform.Find("Body/Arm/Hand")!;
        var halfWay = Vector3.Lerp(new Vector3(0, 2, 0), new Vector3(1, 1, 0), 0.5f);
        Assert.True(Vector3.Distance(hand.Position, halfWay) < 1e-3f, $"hand at {hand.Position}");

        recorder.goalWeight = 0f;
        // A single frame at weight 0 must bring back the rest pose, so no earlier result may
        // linger in the bones.
        f.Runtime.Frames(1);
        Assert.True(Vector3.Distance(hand.Position, new Vector3(0, 2, 0)) < 1e-4f, $"hand at {hand.Position}");
    }

    [Fact]
    public void Constraint_WithWeightBelowOne_DoesNotCreepTowardsItsTarget()
    {
        var (f, recorder) = Create();
        // With the animator off no clip rewrites the pose between frames, so the constraint cannot
        // count on that to get its unsolved starting pose.
        f.Animator.Enabled = false;
        recorder.constraint!.Weight = 0.5f;
        recorder.constraint.Enabled = true;
        f.Runtime.Frames(30);
        var halfWay = Vector3.Lerp(new Vector3(0, 2, 0), new Vector3(1, 1, 0), 0.5f);
        Assert.True(Vector3.Distance(recorder.constraint.Tip!.Position, halfWay) < 1e-3f, $"tip at {recorder.constraint.Tip.Position}");
    }
}
