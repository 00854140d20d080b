using System.Globalization;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Shows how long the player has while one of the level's clocks (<see cref="ILevelClock"/>) runs during play: the
/// health bar empties with the time left and a label counts the whole seconds down. Hidden otherwise.
/// </summary>
public sealed class TimeLeftBar : Component
{
    /// <summary>The box around the bar and the label, shown only while a clock runs.</summary>
    public GameObject? holder;

    public HealthBarController? bar;

    /// <summary>The seconds left, rounded up, as "{0}s".</summary>
    public Label? secondsLabel;

    /// <summary>The label's texts for the counts a level's clock runs through, made once so a frame allocates nothing.</summary>
    private static readonly string[] SecondsTexts = Enumerable.Range(0, 100).Select(s => s.ToString(CultureInfo.InvariantCulture) + "s").ToArray();

    private readonly List<ILevelClock> _clocks = new();
    private int _shownSeconds = -1;

    // The bar's panel shows once play starts: the level's clocks are found while it loads, and again at the first frame.
    protected override void OnBuiltInactive()
    {
        FindClocks();
        secondsLabel?.Reserve(SecondsTexts[^1].Length);
    }

    protected override void OnFirstFrame()
    {
        FindClocks();
        Show(false);
    }

    protected override void OnUpdate()
    {
        bool playing = GameManager.instance?.gameState == GameState.Started;
        foreach (var clock in _clocks)
        {
            if (playing && clock.TryGetTimeLeft(out float left, out float total))
            {
                ShowTime(left, total);
                return;
            }
        }

        Show(false);
    }

    private void FindClocks()
    {
        _clocks.Clear();
        if (LevelsManager.instance?.currentLevelModel?.levelObj is { } level && level.IsAlive())
        {
            level.GetComponentsInChildren(_clocks, includeInactive: true);
        }
    }

    private void ShowTime(float left, float total)
    {
        if (bar.IsAlive())
        {
            if (!bar.isInited)
            {
                bar.InitHealthBar(total, LevelsManager.instance?.currentLevelCount ?? 1);
                if (bar.healthBar.IsAlive())
                {
                    bar.healthBar.GameObject.SetActive(true);
                }
            }

            bar.UpdateHealthUI(left);
        }

        int seconds = Math.Clamp((int)MathF.Ceiling(left), 0, SecondsTexts.Length - 1);
        if (seconds != _shownSeconds && secondsLabel.IsAlive())
        {
            _shownSeconds = seconds;
            secondsLabel.Text = SecondsTexts[seconds];
        }

        Show(true);
    }

    private void Show(bool visible)
    {
        if (holder.IsAlive() && holder.ActiveSelf != visible)
        {
            holder.SetActive(visible);
        }
    }
}
