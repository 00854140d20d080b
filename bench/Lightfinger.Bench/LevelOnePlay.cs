using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Hosting;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Audio.Synthesis;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Bench;

/// <summary>
/// The shipped game content booted as the executable boots it: project physics, fixed step and step cap, the sounds
/// (played into a silent output).
/// </summary>
internal static class ShippedGame
{
    private static readonly DirectoryContentFiles Files = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public static ContentBuild Load()
    {
        var build = ContentBuild.Load(new ContentLibrary(Files, GameComponentTypes.Registry));
        return build.IsValid ? build : throw new InvalidOperationException(string.Join("\n", build.Errors));
    }

    public static GameRuntime Boot(ContentBuild build, IInputSource input, int screenWidth = 1080, int screenHeight = 1920, ISettingsStore? settings = null)
    {
        var runtime = Create(build, input, screenWidth, screenHeight, settings);
        runtime.Boot();
        return runtime;
    }

    /// <summary>The runtime not yet booted (a window host attaches to it first).</summary>
    public static GameRuntime Create(ContentBuild build, IInputSource input, int screenWidth, int screenHeight, ISettingsStore? settings = null)
    {
        return new GameRuntime(new GameRuntimeOptions
        {
            Settings = settings ?? new MemorySettingsStore(),
            Scenes = build.Scenes,
            Sounds = SoundLibrary.LoadForPlay(Files, new NullLog()),
            AudioOutput = new SilentAudioOutput(),
            Input = input,
            Physics = rt => new JitterPhysics(rt, build.Project.Physics),
            FixedStep = build.Project.Physics.FixedDeltaTime,
            MaxStepsPerFrame = build.Project.MaxStepsPerFrame,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
    }
}

/// <summary>
/// A finger that plays level 1 without ending it: it drags the hand towards the key until the hand takes the key's
/// pose (the key glows), then back until the hand is idle again, and so on. Every lap goes near an item and through
/// two pose changes, never touching the key.
/// </summary>
internal sealed class KeyPatrol : IInputSource
{
    private const float PixelsPerFrame = 6f;
    private int frames;
    private bool towards = true;
    private Vector2 position;

    /// <summary>Pose changes seen so far.</summary>
    public int PoseChanges { get; private set; }

    private HandAnimationState lastPose = HandAnimationState.Idle;

    public void Sample(int frame, InputState state)
    {
        var hand = MovingHandController.instance;
        var key = GameRuntime.Current?.Scenes.FindActive<KeyInteractableObject>();
        if (hand?.movingTargetTransform is not { } target || key is null || hand.handController is not { } pose)
        {
            state.Pointer.Held = state.Pointer.Pressed = state.Pointer.Released = false;
            return;
        }

        if (pose.currentAnimationState != lastPose)
        {
            lastPose = pose.currentAnimationState;
            PoseChanges++;
            towards = lastPose == HandAnimationState.Idle;
        }

        // Lift and press again now and then, so the finger stays on the screen.
        FingerLift.Step(ref frames, state, ref position);

        var away = key.Transform.Position - target.Position;
        var direction = Vector2.Normalize(new Vector2(away.X, away.Z)) * (towards ? 1f : -1f);
        position += direction * PixelsPerFrame;
        state.Pointer.Position = position;
    }
}

/// <summary>A scripted finger lifts and presses again every 120 frames, at the screen's centre, so it never drags off the screen.</summary>
internal static class FingerLift
{
    public static void Step(ref int frames, InputState state, ref Vector2 position)
    {
        frames++;
        bool lift = frames % 120 == 0;
        state.Pointer.Released = lift;
        state.Pointer.Pressed = frames % 120 == 1;
        state.Pointer.Held = !lift;
        if (state.Pointer.Pressed && GameRuntime.Current is { } runtime)
        {
            position = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
        }
    }
}
