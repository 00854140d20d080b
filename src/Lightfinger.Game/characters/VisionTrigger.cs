using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

/// <summary>
/// The officer's vision ray: when the hand or the key enters its trigger volume during play, and the level's
/// targets are not all done, the cone flashes red for a second, disappears and the level is lost; meanwhile the level
/// can no longer be won. It catches once.
/// </summary>
public sealed partial class VisionTrigger : Component
{
    private const string BaseColorProperty = "_BaseColor";
    private const float FlashSeconds = 1f;
    private const float FlashInterval = 0.1f;

    /// <summary>Set when the ray has caught something; never reset.</summary>
    public bool didFinish;

    /// <summary>The cone's renderer on the same object, taken on the first frame.</summary>
    public MeshRenderer? renderer;

    /// <summary>Seconds since the cone last switched between shown and hidden.</summary>
    public float blinkTimer;

    /// <summary>Whether the cone is shown during the flashing.</summary>
    public bool rendererState = true;

    [NonSerialized]
    public RoutineHandle blinkCorHandle;

    private readonly Flashing _flashingRoutine = new();

    /// <summary>The cone's colour at start.</summary>
    public Color startColor;

    /// <summary>The colour of a caught ray.</summary>
    public Color redColor;

    protected override void OnFirstFrame()
    {
        renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer.IsAlive())
        {
            startColor = renderer.Material.GetColor(BaseColorProperty);
        }

        if (LevelsManager.instance is { } levels)
        {
            redColor = levels.visionRayRedColor;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.GameObject.Layer;
        if ((LevelsManager.instance?.DidAchiveAllLevelTargets() ?? false)
            || GameManager.instance?.gameState != GameState.Started
            || didFinish
            || (layer != TextResources.LAYER_KEY && layer != TextResources.LAYER_PLAYER))
        {
            return;
        }

        didFinish = true;
        if (LevelsManager.instance is { } levels)
        {
            levels.catchPending = true;
        }

        Runtime.Audio.PlayAt(Sounds.Alarm, Transform.Position);
        Runtime.Routines.Stop(blinkCorHandle);
        SetColor(redColor);
        _flashingRoutine.Begin(this);
        blinkCorHandle = Runtime.Routines.Start(_flashingRoutine);
    }

    /// <summary>
    /// The caught ray's flashing: the cone shown and hidden in turn for <see cref="FlashSeconds"/>, then hidden in its first
    /// colour and the level lost. Kept, as a catch starts it in play (no allocation when it starts).
    /// </summary>
    private sealed class Flashing : KeptRoutine
    {
        private VisionTrigger? _ray;
        private float _elapsed;

        public void Begin(VisionTrigger ray)
        {
            Started();
            _ray = ray;
        }

        public override bool MoveNext()
        {
            if (_ray is not { } r)
            {
                return false;
            }

            if (Step == 0)
            {
                r._flashing = true;
                _elapsed = 0f;
                Step = 1;
            }

            if (_elapsed < FlashSeconds)
            {
                Flash(r);
                Current = Wait.NextFrame;
                return true;
            }

            r.rendererState = false;
            if (r.renderer.IsAlive())
            {
                r.renderer.Enabled = false;
            }

            r.SetColor(r.startColor);
            r._flashing = false;
            LevelsManager.instance?.LevelLost(LossRoute.Seen);
            return false;
        }

        protected override void OnEnded() => _ray = null;

        private void Flash(VisionTrigger r)
        {
            _elapsed += r.Runtime.Time.DeltaTime;
            r.blinkTimer += r.Runtime.Time.DeltaTime;
            if (r.blinkTimer > FlashInterval)
            {
                r.blinkTimer = 0f;
                r.rendererState = !r.rendererState;
                if (r.renderer.IsAlive())
                {
                    r.renderer.Enabled = r.rendererState;
                }
            }
        }
    }

    private void SetColor(Color color)
    {
        if (renderer.IsAlive())
        {
            renderer.Material.SetColor(BaseColorProperty, color);
            renderer.Material.Color = color;
        }
    }
}
