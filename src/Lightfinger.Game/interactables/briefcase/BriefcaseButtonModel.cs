using System.Numerics;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// One moving part of a briefcase latch, held in a button's pairs: the first entry of a pair is pressed
/// (it slides when it is a <see cref="BriefcaseButtonType.Button"/>), then the second swings open. Each
/// movement lasts 1 / <see cref="animSpeed"/> seconds of the pressed entry.
/// </summary>
public sealed class BriefcaseButtonModel
{
    // Tuning.

    public BriefcaseButtonType buttonType = BriefcaseButtonType.Button;

    /// <summary>Local position at rest (where a sliding entry starts), world units.</summary>
    public Vector3 normalPos;

    /// <summary>Local Euler angles (degrees) at rest (where a swinging entry starts).</summary>
    public Vector3 normalRot;

    /// <summary>Local position when pressed, world units.</summary>
    public Vector3 triggeredPos;

    /// <summary>Local Euler angles (degrees) when open.</summary>
    public Vector3 triggeredRot;

    /// <summary>Rate of each movement, per second: it lasts 1 / this seconds.</summary>
    [AllowedRange(0.1f, 3f)]
    public float animSpeed = 1f;

    // References.

    /// <summary>The part that moves.</summary>
    public Transform? movableTr;

    // Run-time state.

    /// <summary>Set once the entry has been pressed or opened; parts never return to rest.</summary>
    [NonSerialized]
    public bool isOpen;

    /// <summary>Presses this entry (once) and opens <paramref name="_hingeModel"/> after it, as a global routine.</summary>
    public void PressButton(BriefcaseButtonModel _hingeModel)
    {
        if (isOpen)
        {
            return;
        }

        isOpen = true;
        var runtime = (movableTr.IsAlive() ? movableTr : _hingeModel.movableTr)?.GameObject.Runtime;
        runtime?.Routines.Start(PressButtonAndOpenHinge(_hingeModel));
    }

    /// <summary>The slide of this entry (a button only), then the swing of <paramref name="hingeModel"/> at this entry's speed.</summary>
    public IEnumerator<Wait> PressButtonAndOpenHinge(BriefcaseButtonModel hingeModel)
    {
        var time = (movableTr.IsAlive() ? movableTr : hingeModel.movableTr)?.GameObject.Runtime?.Time;
        if (time is null)
        {
            yield break;
        }

        if (buttonType == BriefcaseButtonType.Button)
        {
            float slide = 0f;
            while (slide < 1f)
            {
                slide += time.DeltaTime * animSpeed;
                if (movableTr.IsAlive())
                {
                    movableTr.LocalPosition = normalPos + ((triggeredPos - normalPos) * MathF.Min(slide, 1f));
                }

                yield return Wait.NextFrame;
            }
        }

        hingeModel.isOpen = true;
        var from = Rotations.FromEuler(hingeModel.normalRot);
        var to = Rotations.FromEuler(hingeModel.triggeredRot);
        float swing = 0f;
        while (swing < 1f)
        {
            swing += time.DeltaTime * animSpeed;
            if (hingeModel.movableTr.IsAlive())
            {
                hingeModel.movableTr.LocalRotation = Quaternion.Lerp(from, to, MathF.Min(swing, 1f));
            }

            yield return Wait.NextFrame;
        }
    }
}
