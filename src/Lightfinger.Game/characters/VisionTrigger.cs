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
        blinkCorHandle = Runtime.Routines.Start(VisionBlink());
    }

    private IEnumerator<Wait> VisionBlink()
    {
        _flashing = true;
        for (float t = 0f; t < FlashSeconds;)
        {
            t += Runtime.Time.DeltaTime;
            blinkTimer += Runtime.Time.DeltaTime;
            if (blinkTimer > FlashInterval)
            {
                blinkTimer = 0f;
                rendererState = !rendererState;
                if (renderer.IsAlive())
                {
                    renderer.Enabled = rendererState;
                }
            }

            yield return Wait.NextFrame;
        }

        rendererState = false;
        if (renderer.IsAlive())
        {
            renderer.Enabled = false;
        }

        SetColor(startColor);
        _flashing = false;
        LevelsManager.instance?.LevelLost(LossRoute.Seen);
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
