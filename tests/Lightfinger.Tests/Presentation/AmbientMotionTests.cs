/*
 * Runs small decorative behaviours in throwaway scenes and checks the transform, texture offset or
 * emission rate they leave behind. Each test builds its scene in the callback given to
 * TestRuntime.Create, keeps the created objects in captured locals, then advances whole frames and
 * compares with values worked out by hand. Facers and Window are the scenes shared between tests
 * or kept apart for clarity. The timed expectations count sixty frames as one second, so changing
 * the frame length would break them.
 */
using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Presentation;

/// <summary>The decorative behaviours: spinners, the two camera-facers, the orbiter, the scrolling texture and the sweat.</summary>
public sealed class AmbientMotionTests
{
    /// <summary>
    /// Compares by distance instead of equality, since turning in small steps over many frames
    /// gathers rounding error. The distance must be strictly below the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, found {actual}");

    [Fact]
    public void SpinObj_TurnsAboutItsOwnAxes_AtDirectionTimesSpeedDegreesASecond()
    {
        GameObject? fan = null, wheel = null;
        var runtime = TestRuntime.Create(scene =>
        {
            fan = scene.CreateObject("Fan");
            var spin = fan.AddComponent<SpinObj>();
            // Direction times speed is 90 * 2 = 180 degrees a second about y, so sixty frames
            // leave the fan facing backwards.
            spin.direction = new Vector3(0f, 90f, 0f);
            spin.spinSpeed = 2f;

            // Turned a quarter about y first: its own x axis is now world -z, so a spin about its x tips its nose down.
            wheel = scene.CreateObject("Wheel");
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            var roll = wheel.AddComponent<SpinObj>();
            roll.direction = new Vector3(1f, 0f, 0f);
            roll.spinSpeed = 90f;
        });

        runtime.Frames(60);

        Near(-Vector3.UnitZ, fan!.Transform.Forward);
        // The spin is applied first and the quarter turn second, which is what turning about the
        // object's own axis means. The nose goes from +z to straight down, and the turn about y
        // leaves it there.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(new Vector3(90f, 0f, 0f))), Rotations.FromEuler(new Vector3(0f, 90f, 0f)));
        Near(expected, wheel!.Transform.Forward);
        // Guards the expected value itself. Spinning about the world's x would leave a nose that
        // already points along x where it is, with Y near 0, so a Y near 1 in size proves that the
        // two cases differ.
        Assert.True(MathF.Abs(expected.Y) > 0.99f, "the spin is about the wheel's own x, not the world's");
    }

    /// <summary>
    /// One scene with a camera above and behind the origin, a sign at the origin and a board four
    /// units to its right. The offset gives the two facers different expected directions.
    /// </summary>
    private static (GameRuntime Runtime, GameObject Camera, GameObject Sign, GameObject Board) Facers()
    {
        GameObject? camera = null, sign = null, board = null;
        var runtime = TestRuntime.Create(scene =>
        {
            camera = scene.CreateObject("Camera");
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 10f, -10f);
            sign = scene.CreateObject("Sign");
            sign.AddComponent<LookAtCamera>();
            board = scene.CreateObject("Board");
            board.Transform.Position = new Vector3(4f, 0f, 0f);
            board.AddComponent<Billboard>();
        });
        return (runtime, camera!, sign!, board!);
    }

    [Fact]
    public void LookAtCameraAndBillboard_PointTheirForwardAwayFromTheCamera_WithWorldUpKeptUp()
    {
        var (runtime, camera, sign, board) = Facers();
        runtime.Frames(1);
        // Forward is the object's position minus the camera's: (0, 0, 0) - (0, 10, -10) = (0, -10,
        // 10) for the sign, and (4, -10, 10) for the board.
        Near(Vector3.Normalize(new Vector3(0f, -10f, 10f)), sign.Transform.Forward);
        Near(Vector3.Normalize(new Vector3(4f, -10f, 10f)), board.Transform.Forward);
        foreach (var t in new[] { sign.Transform, board.Transform })
        {
            // A level right axis means no roll, and an up axis with positive Y means the object is
            // not upside down.
            Assert.Equal(0f, t.Right.Y, 3);
            Assert.True(t.Up.Y > 0f);
        }

        // Moved to the other side and down to the objects' height, so a facing worked out just
        // once would now be wrong. The sign's offset becomes (0, 0, -10).
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        runtime.Frames(1);
        Near(-Vector3.UnitZ, sign.Transform.Forward);
        Near(Vector3.Normalize(new Vector3(4f, 0f, -10f)), board.Transform.Forward);
    }

    [Fact]
    public void ACameraReplacedDuringPlay_IsFoundAgainByLookAtCamera_ButNotByTheBillboard()
    {
        var (runtime, camera, sign, board) = Facers();
        runtime.Frames(1);
        // Taken while the first camera still exists, so the later equality shows the board keeping
        // its last facing instead of turning to the new camera.
        var boardRotation = board.Transform.Rotation;
        runtime.Destroy(camera);
        var second = runtime.CreateObject("Second camera");
        second.AddComponent<Camera>();
        second.Transform.Position = new Vector3(0f, 0f, 10f);
        runtime.Frames(3);
        Near(-Vector3.UnitZ, sign.Transform.Forward);
        Assert.Equal(boardRotation, board.Transform.Rotation);
    }

    [Fact]
    public void MouseOrbite_KeepsItsDistanceFromTheTargetOnItsOwnSide_AtTheTargetsHeight()
    {
        GameObject? pigeon = null, officer = null;
        var runtime = TestRuntime.Create(scene =>
        {
            officer = scene.CreateObject("Officer");
            officer.Transform.Position = new Vector3(0f, 1f, 0f);
            pigeon = scene.CreateObject("Pigeon");
            // Seen from the officer, the pigeon is 3 along x and 4 along z, a flat distance of 5.
            // Scaled to 2 that is (1.2, 1.6), and the height comes from the target, giving (1.2,
            // 1, 1.6).
            pigeon.Transform.Position = new Vector3(3f, 5f, 4f);
            var orbit = pigeon.AddComponent<MouseOrbite>();
            orbit.target = officer.Transform;
            orbit.cameraDistance = 2f;
        });

        runtime.Frames(1);
        Near(new Vector3(1.2f, 1f, 1.6f), pigeon!.Transform.Position);

        officer!.Transform.Position = new Vector3(1.2f, 0f, 0f); // walks at it: it is pushed on, still 2 away
        runtime.Frames(1);
        var p = pigeon.Transform.Position;
        Assert.Equal(2f, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(1.2f, 0f)), 3);
        Assert.Equal(0f, p.Y);
        // The flat offset was (0, 1.6), shorter than 2, so it is stretched to (0, 2). The distance
        // is therefore held exactly and is not merely an upper limit.
        Near(new Vector3(1.2f, 0f, 2f), p);

        // With its target destroyed, the orbiter must stay where it is and not fail or jump.
        runtime.Destroy(officer);
        runtime.Frames(2);
        Assert.Equal(p, pigeon.Transform.Position);
    }

    private static (GameRuntime Runtime, GameManager Game, Material Material, ParallaxScrollingController Scroll) Window()
    {
        GameObject? window = null;
        var runtime = TestRuntime.Create(scene =>
        {
            scene.CreateObject("Managers").AddComponent<GameManager>();
            window = scene.CreateObject("Window");
            window.AddComponent<MeshRenderer>().Material = new Material { Texture = ProceduralTexture.Countryside };
            var scroll = window.AddComponent<ParallaxScrollingController>();
            scroll.scrollSpeed = 0.6f;
            scroll.currOffset = new Vector2(0.9f, -0.4f);
        });
        return (runtime, GameManager.instance!, window!.GetComponent<MeshRenderer>()!.Material, window.GetComponent<ParallaxScrollingController>()!);
    }

    [Fact]
    public void Parallax_ScrollsOnlyWhileTheGameIsStarted_AndWrapsFromJustAboveOneToJustAboveZero()
    {
        var (runtime, game, material, scroll) = Window();
        runtime.Frames(30);
        // The controller's own offset starts at (0.9, -0.4), so a zero here shows that nothing is
        // written to the material before the game starts.
        Assert.Equal(Vector2.Zero, material.TextureOffset);

        game.StartGame();
        runtime.Frames(5);
        // Each frame adds 0.6 / 60 = 0.01, so five frames take 0.9 to 0.95. Reading by property
        // name also checks that it addresses the same offset as TextureOffset.
        Assert.Equal(0.95f, material.GetTextureOffset("_BaseMap").X, 4);
        runtime.Frames(7);
        // Twelve frames in all would reach 1.02 without wrapping. A range is used because a value
        // landing close to one may wrap a frame earlier or later through rounding.
        Assert.InRange(material.TextureOffset.X, 0.005f, 0.03f);
        Assert.Equal(-0.4f, material.TextureOffset.Y);

        game.GameFinished(1f);
        var stopped = material.TextureOffset;
        runtime.Frames(30);
        Assert.Equal(stopped, material.TextureOffset);
        // The controller must scroll the very material the renderer holds; scrolling another
        // instance would not show on the window.
        Assert.Same(material, scroll.scrollingMat);
    }

    [Fact]
    public void Parallax_OnAnObjectWithoutARenderer_WarnsOnceAndScrollsNothing()
    {
        var log = new RecordingLog();
        var runtime = TestRuntime.Create(log, scene =>
        {
            scene.CreateObject("Managers").AddComponent<GameManager>();
            scene.CreateObject("Bare").AddComponent<ParallaxScrollingController>();
        });
        GameManager.instance!.StartGame();
        runtime.Frames(10);
        // Ten frames with the game started must still give one warning. The filter on the object's
        // path keeps unrelated warnings from counting.
        Assert.Single(log.Messages(Platform.Services.LogLevel.Warning), m => m.Contains("/Bare", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rate falls in a straight line from 10 to 2: an amount of 0.25 gives 10 - 0.25 * 8 = 8.
    /// Amounts outside 0 to 1 are clamped, so 2 acts as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 6f)]
    [InlineData(0.25f, 8f)]
    [InlineData(2f, 2f)]
    [InlineData(-1f, 10f)]
    public void SweatDrip_SetsTheEmissionRate_FromTheMostAtZeroToTheLeastAtOne(float amount, float rate)
    {
        ParticleSystem? drops = null;
        SweatDripController? sweat = null;
        var runtime = TestRuntime.Create(scene =>
        {
            var head = scene.CreateObject("Head");
            drops = head.AddComponent<ParticleSystem>();
            // mainPS is left unset, so the controller has to find the particle system on its own
            // object.
            sweat = head.AddComponent<SweatDripController>();
            sweat.minEmission = 2f;
            sweat.maxEmission = 10f;
        });
        runtime.Frames(1);
        sweat!.UpdateDripAmount(amount);
        Assert.Equal(rate, drops!.EmissionRate, 4);
    }

    [Fact]
    public void SweatDrip_UsesAnAuthoredParticleSystemElsewhere_AndWithoutOneDoesNothing()
    {
        ParticleSystem? brow = null;
        SweatDripController? authored = null, bare = null;
        var runtime = TestRuntime.Create(scene =>
        {
            var man = scene.CreateObject("Man");
            brow = man.CreateChild("Brow").AddComponent<ParticleSystem>();
            authored = man.AddComponent<SweatDripController>();
            // The system sits on a child, so it is assigned by hand. At amount 0 the rate is
            // maxEmission, which is why minEmission need not be set.
            authored.mainPS = brow;
            authored.maxEmission = 12f;
            bare = scene.CreateObject("Bare").AddComponent<SweatDripController>();
        });
        runtime.Frames(1);
        authored!.UpdateDripAmount(0f);
        // Must neither throw nor create a particle system, hence the null check at the end.
        bare!.UpdateDripAmount(0f);
        Assert.Equal(12f, brow!.EmissionRate);
        Assert.Null(bare.mainPS);
    }
}
