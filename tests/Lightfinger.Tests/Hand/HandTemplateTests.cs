/*
 * Checks the hand template at three levels: the rig and its references as loaded, the shape each
 * pose gives the fingers, and the movement a pointer drag produces in a started game. Rig and pose
 * tests instantiate the template in a bare runtime, while the drag tests hand it to the game
 * fixture, two of them with the project's own physics settings. Time passes only when a test plays
 * frames, so each press, move or release is followed by at least one frame before its effect is
 * measured. Distances are in world units, and screen x and y drags appear as world x and z.
 */
using Lightfinger.Hosting;
using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hand;

/// <summary>The authored hand (content/templates/hand.json): its rig is complete, its poses read apart, and a drag moves it.</summary>
public sealed class HandTemplateTests
{
    /// <summary>
    /// Used both as the full set of states and, by index, as names in failure messages. The array
    /// of rotation lists in the pose comparison must therefore stay in enum order, or a failure
    /// would name the wrong poses.
    /// </summary>
    private static readonly HandAnimationState[] Poses = Enum.GetValues<HandAnimationState>();

    private static GameObject LoadTemplate() => ProjectContent.Template("templates/hand");

    /// <summary>
    /// Plays one frame before returning, so the tests see the hand after its first update and not
    /// straight from instantiation.
    /// </summary>
    private static (GameRuntime Runtime, MovingHandController Hand) Instantiated()
    {
        var runtime = TestRuntime.Create(_ => { });
        var hand = runtime.Instantiate(LoadTemplate()).GetComponent<MovingHandController>();
        Assert.NotNull(hand);
        runtime.Frames(1);
        return (runtime, hand);
    }

    [Fact]
    public void Template_Instantiates_WithACompleteRigOnThePlayerLayer()
    {
        var (_, hand) = Instantiated();
        var root = hand.Transform;
        bool Inside(Transform? t) => t.IsAlive() && t.IsChildOf(root);

        var controller = hand.handController!;
        Assert.True(controller.IsAlive());
        var bones = controller.rigBones;
        Assert.Equal(15, bones.Count);
        Assert.All(bones, b => Assert.True(Inside(b)));
        // A bone listed twice would be given two entries in each pose list, so the number of
        // distinct bones has to match the number listed.
        Assert.Equal(bones.Count, bones.Distinct().Count());
        List<Vector3>[] lists =
        [
            controller.openRotations, controller.openPositions, controller.pointingRotations, controller.pointingPositions,
            controller.grabbingRotations, controller.grabbingPositions, controller.holdingKeyRotations, controller.holdingKeyPositions,
        ];
        // The pose lists run parallel to the bones: entry i of each list belongs to bone i. A bone
        // added to or removed from the rig needs the same change in all eight lists.
        Assert.All(lists, l => Assert.Equal(bones.Count, l.Count));
        // Sorting the configured states and comparing them with the whole enum catches a missing
        // state as well as one configured twice, whatever order the template lists them in.
        Assert.Equal(Poses, controller.handAnimStatesConfig.Select(c => c.handAnimationState).Order());

        Assert.True(Inside(hand.attachmentPivot));
        // The key pivot rides on an index bone, so it follows the finger through every pose.
        var index = hand.indexFingerAttachmentPivot!;
        Assert.True(Inside(index));
        Assert.Contains(bones, b => index.IsChildOf(b!) && b!.GameObject.Name.StartsWith("Index", StringComparison.Ordinal));

        var target = hand.movingTargetTransform!;
        Assert.True(Inside(target));
        var body = target.GameObject.GetComponent<RigidBody>()!;
        Assert.NotNull(body);
        Assert.False(body.UseGravity);
        Assert.True(body.LinearDamping > 0f);
        Assert.Contains(body, hand.armRigidbodies);
        // By the step formula in the drag test, a sensitivity of 120 gives 120 / 60 / 60 = 0.033
        // units per full step, and a sensitivity of 1 only 0.0003.
        Assert.True(hand.moveSensitivity >= 120f, "a sensitivity near the default of 1 barely moves the hand");
        Assert.Equal(TextResources.LAYER_PLAYER, target.GameObject.Layer);
        var colliders = new List<Collider>();
        target.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.NotEmpty(colliders);
        // Items notice the hand by its triggers; the one solid collider is the bumper that officers and props feel.
        Assert.All(colliders.Where(c => c.IsTrigger), c => Assert.Equal(TextResources.LAYER_PLAYER, c.GameObject.Layer));
        // Assert.Single returns the one match, so this fails when there is no solid collider or a
        // second one, as well as when the layer is wrong.
        Assert.Equal(TextResources.LAYER_PLAYER_BUMPER, Assert.Single(colliders, c => !c.IsTrigger).GameObject.Layer);
        Assert.True(body.FreezeRotation);

        // The arm-height pin and the pose height would fight over one transform.
        Assert.True(Inside(hand.armHolder));
        Assert.NotSame(hand.armHolder, controller.Transform);
        Assert.True(Inside(hand.handMesh?.Transform));
        Assert.True(Inside(hand.handcuffingHand?.Transform));
        Assert.False(hand.handcuffingHand!.ActiveSelf);
        Assert.True(hand.handMesh!.ActiveInHierarchy);
    }

    [Fact]
    public void Poses_DifferClearly_AndEachHasItsShape()
    {
        var (runtime, hand) = Instantiated();
        var controller = hand.handController!;
        var rotations = new[] { controller.openRotations, controller.pointingRotations, controller.grabbingRotations, controller.holdingKeyRotations };
        for (var a = 0; a < rotations.Length; a++)
        {
            for (var b = a + 1; b < rotations.Length; b++)
            {
                // Pairs the two lists bone by bone and keeps the largest angle, so one clearly
                // different bone is enough. Going through quaternions makes equal turns written
                // differently, such as 350° and -10°, count as the same.
                var largest = rotations[a].Zip(rotations[b]).Max(p => AngleDegrees(Rotations.FromEuler(p.First), Rotations.FromEuler(p.Second)));
                Assert.True(largest > 30f, $"{Poses[a]} and {Poses[b]} differ by at most {largest:0}° at any bone");
            }
        }

        var tips = new Dictionary<HandAnimationState, Dictionary<string, Vector3>>();
        foreach (var pose in Poses)
        {
            controller.ApplyAnimationState(pose);
            // The poses are applied in turn to the same hand, so the frames must come before the
            // tips are read, or a tip could still show the pose before. No pointer is pressed,
            // which keeps world positions comparable between poses.
            runtime.Frames(30);
            tips[pose] = new[] { "Thumb", "Index", "Middle", "Ring", "Pinky" }.ToDictionary(f => f, f => Tip(hand, f));
        }

        // Forward is world +z (up the screen); the fingers point that way when open.
        var open = tips[HandAnimationState.Idle];
        Assert.All(new[] { "Index", "Middle", "Ring", "Pinky" }, f => Assert.True(open[f].Z > open["Thumb"].Z, $"open: {f} reaches past the thumb"));
        var pointing = tips[HandAnimationState.IndexFingerPointing];
        // The margins here and below are far wider than rounding: a pose that changes only
        // slightly in the template still passes, one that loses its shape does not.
        Assert.True(pointing["Index"].Z > pointing["Middle"].Z + 0.4f, "pointing: the index finger sticks out well ahead of the others");
        var grab = tips[HandAnimationState.Grabbing];
        Assert.All(new[] { "Index", "Middle", "Ring", "Pinky" }, f => Assert.True(grab[f].Z < open[f].Z - 0.4f, $"grabbing: {f} curls in"));
        var key = tips[HandAnimationState.HoldingKey];
        Assert.True(Vector3.Distance(key["Thumb"], key["Index"]) < 0.2f, $"holding a key: thumb and index tips meet ({Vector3.Distance(key["Thumb"], key["Index"]):0.00} apart)");
        Assert.True(Vector3.Distance(open["Thumb"], open["Index"]) > 0.5f, "open: thumb and index are apart");
    }

    [Fact]
    public void Project_NamesTheGameLayers_AndTheHandIgnoresItself()
    {
        var physics = new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory), GameComponentTypes.Registry).Project.Physics;
        (string Name, int Layer)[] layers =
        [
            ("Player", TextResources.LAYER_PLAYER), ("Enemy", TextResources.LAYER_ENEMY), ("Interactable", TextResources.LAYER_INTERACTABLE),
            ("Ground", TextResources.LAYER_GROUND), ("IgnorePlayer", TextResources.LAYER_IGNORE_PLAYER), ("Key", TextResources.LAYER_KEY),
            ("IgnoreAll", TextResources.LAYER_IGNORE_ALL),
        ];
        // The project file names the layers and the code refers to them by number. Renumbering on
        // one side alone breaks this check.
        Assert.All(layers, l => Assert.Equal(l.Layer, physics.LayerOf(l.Name)));
        Assert.False(physics.LayersCollide(TextResources.LAYER_PLAYER, TextResources.LAYER_PLAYER));
        Assert.False(physics.LayersCollide(TextResources.LAYER_PLAYER, TextResources.LAYER_IGNORE_PLAYER));
        Assert.True(physics.LayersCollide(TextResources.LAYER_PLAYER, TextResources.LAYER_KEY));
        Assert.True(physics.LayersCollide(TextResources.LAYER_PLAYER, TextResources.LAYER_GROUND));
    }

    [Fact]
    public void Drag_InAStartedGame_MovesTheTargetAndTheArm_AndStillnessOrReleaseStopsIt()
    {
        using var f = GameFlowFixture.Started(handTemplate: LoadTemplate());
        f.Game.StartGame();
        f.Runtime.Frames(1);
        var hand = f.Hand;
        var target = hand.movingTargetTransform!;
        var forearm = hand.handController!.Transform;
        var start = target.Position;
        // The gap between forearm and target at rest. It is compared again after the drag, when
        // both have moved, to show that they moved together.
        var armOffset = forearm.Position - start;
        Assert.Equal(HandAnimationState.Idle, hand.handController.currentAnimationState);

        f.Pointer.Press(270, 300);
        // The press gets a frame of its own, so that the moves that follow count as a drag from
        // this point.
        f.Runtime.Frames(1);
        // Thirty moves of (4, 3) add up to (120, 90) pixels, a path of 150. The direction is (120,
        // 90) / 150 = (0.8, 0.6), which the checks below look for in world x and z.
        for (var i = 0; i < 30; i++)
        {
            f.Pointer.MoveBy(4f, 3f);
            f.Runtime.Frames(1);
        }

        var moved = target.Position - start;
        // 150 px dragged on the 1080 px wide screen: 25 full-speed steps of the hand.
        float expected = hand.moveSensitivity / 60f / 60f * (150f / (1080f * hand.dragPerFullStep));
        // The range is uneven because the distance is read right after the last move, while the
        // hand may still be coasting.
        Assert.InRange(moved.Length(), expected * 0.85f, expected * 1.1f);
        Assert.Equal(0.8f, moved.X / moved.Length(), 1);
        Assert.Equal(0.6f, moved.Z / moved.Length(), 1);
        Assert.Equal(start.Y, target.Position.Y, 3);
        Assert.True(Vector3.Distance(armOffset, forearm.Position - target.Position) < 0.01f, "the arm follows the target");

        // A finger held still: the authored damping brings the hand to rest within a short coast.
        var fingerStopped = target.Position;
        f.Runtime.Frames(30);
        Assert.InRange(Vector3.Distance(fingerStopped, target.Position), 0f, 0.3f);

        f.Pointer.Release();
        // One frame lets the release take effect before the resting place is noted, so the check
        // covers only what happens afterwards.
        f.Runtime.Frames(1);
        var stopped = target.Position;
        f.Runtime.Frames(20);
        Assert.True(Vector3.Distance(stopped, target.Position) < 0.001f, "a released hand stays where it is");
    }

    /// <summary>
    /// The rig goes to sleep after resting about a second; the drag that wakes it must still move it all the way, whatever
    /// the rest was (the step the physics puts it to sleep in, which the drag had set moving, once cost a full step for good).
    /// </summary>
    [Fact]
    public void ADragAfterARestOfAnyLength_MovesTheRealHandAsFarAsTheFirstOne()
    {
        using var f = GameFlowFixture.Started(handTemplate: LoadTemplate(), physics: ProjectContent.Physics());
        f.Game.StartGame();
        f.Runtime.Frames(1);
        var target = f.Hand.movingTargetTransform!;
        f.Pointer.Press(270, 300);
        f.Runtime.Frames(1);

        float? first = null;
        bool slept = false;
        // At 60 frames a second these rests last from 0.83 to 1.25 seconds. Going up one frame at
        // a time covers the steps just before, at and after falling asleep. From the second round
        // on, the ten settling frames of the round before lengthen the stillness.
        for (int rest = 50; rest <= 75; rest++)
        {
            for (int i = 0; i < rest; i++)
            {
                f.Runtime.Frames(1);
                // Sampled on every frame and accumulated, because the next drag wakes the body
                // again.
                slept |= f.Hand.armRigidbodies[0].IsSleeping;
            }

            float from = target.Position.X;
            // Back and forth, so the hand stays well inside the level's box.
            float way = rest % 2 == 0 ? 1f : -1f;
            for (int i = 0; i < 10; i++)
            {
                f.Pointer.MoveBy(6f * way, 0f);
                f.Runtime.Frames(1);
            }

            // The coast belongs to the distance of a drag, so it has to run out before measuring.
            f.Runtime.Frames(10);
            float moved = (target.Position.X - from) * way;
            // Only the first round sets the reference, and it is compared with itself. The later
            // rounds do the real checking.
            first ??= moved;
            Assert.True(MathF.Abs(moved - first.Value) < 0.002f, $"after a rest of {rest} frames the hand moved {moved}, the first drag {first}");
        }

        // Without this the test would also pass if the body stayed awake throughout, and so prove
        // nothing about waking.
        Assert.True(slept, "the rests are long enough for the rig to fall asleep");
    }

    [Fact]
    public void DragThroughTheLevel_ItemsNoticeTheHand_AndTheArmNeverTurns()
    {
        using var f = GameFlowFixture.Started(handTemplate: LoadTemplate(), physics: ProjectContent.Physics());
        f.Game.StartGame();
        f.Runtime.Frames(1);
        var target = f.Hand.movingTargetTransform!;
        var wall = f.Runtime.CreateObject("Wall");
        wall.Transform.Position = target.Position + new Vector3(0.8f, 0f, 0f);
        // The wall is 0.4 thick around x + 0.8, so it fills 0.6 to 1.0 to the right of the target.
        // Its depth of 8 keeps the slanted drag from going around it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 3f, 8f);
        var item = f.Runtime.CreateObject("Item");
        item.Transform.Position = target.Position + new Vector3(2f, 0f, 0.6f);
        item.AddComponent<BoxCollider>().IsTrigger = true;
        var seen = item.AddComponent<TouchRecorder>();
        var startRotation = target.Rotation;

        f.Pointer.Press(270, 300);
        f.Runtime.Frames(1);
        for (var i = 0; i < 40; i++)
        {
            f.Pointer.MoveBy(6f, 2f);
            f.Runtime.Frames(1);
        }

        // The item sits at x + 2, so passing this needs more than 1.5 units of travel, which is
        // beyond the far face of the wall at 1.0. It also rules out an untouched item merely
        // because the hand fell short.
        Assert.True(target.Position.X > item.Transform.Position.X - 0.5f, "the hand reached the item");
        Assert.Contains(TextResources.LAYER_PLAYER, seen.Layers);
        Assert.True(AngleDegrees(startRotation, target.Rotation) < 0.5f, $"the arm turned by {AngleDegrees(startRotation, target.Rotation):0.0}°");
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, hence
    /// the doubling: 0.966 gives 15° and so 30°. The absolute value is needed because q and -q are
    /// the same rotation, and the clamp because rounding just above 1 would make Acos return NaN.
    /// </summary>
    private static float AngleDegrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    // The centre of the rounded end of each finger's last segment (a capsule along the bone).
    private static Vector3 Tip(MovingHandController hand, string finger)
    {
        // Takes the last match, so the rig must list the bones of each finger from the base to the
        // tip, with names that begin with the finger's name.
        var last = hand.handController!.rigBones.Last(b => b!.GameObject.Name.StartsWith(finger, StringComparison.Ordinal))!;
        var mesh = last.Find("Mesh")!;
        // Scale y is half the capsule's length and half of scale x its radius. With a scale of
        // (0.2, 0.3, 0.2) the point lies 0.3 - 0.1 = 0.2 above the mesh's centre. Local scale
        // serves as a world length here, which holds while the parents are unscaled.
        return mesh.Position + (mesh.Up * (mesh.LocalScale.Y - (mesh.LocalScale.X / 2f)));
    }

    /// <summary>An item's side of a touch: the layers of everything that entered its trigger.</summary>
    private sealed class TouchRecorder : Component
    {
        public List<int> Layers { get; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Layers.Add(other.GameObject.Layer);
    }
}
