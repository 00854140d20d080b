using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// A small box that keeps the level's next step on screen (<see cref="LevelController.CurrentReminder"/>) during
/// play, whenever the objective box itself is not up; gone once the level ends.
/// </summary>
public sealed class ObjectiveReminder : Component
{
    /// <summary>The box, shown only while there is something to remind of.</summary>
    public GameObject? holder;

    public Label? label;

    /// <summary>The full objective's box: while it shows, the reminder stays away.</summary>
    public GameObject? objectiveBox;

    // Room in the box for every text the level may remind of, made while it loads (the box's panel shows once play starts).
    protected override void OnBuiltInactive() => ReserveRoom();

    protected override void OnFirstFrame() => ReserveRoom();

    private void ReserveRoom()
    {
        if (!label.IsAlive() || LevelsManager.instance?.currentLevelModel?.levelController is not { } level || !level.IsAlive())
        {
            return;
        }

        label.Reserve(System.Text.Encoding.UTF8.GetByteCount(level.levelObjectiveDescription ?? string.Empty));
        foreach (var r in level.reminders)
        {
            if (r?.text is { } text)
            {
                label.Reserve(System.Text.Encoding.UTF8.GetByteCount(text));
            }
        }
    }

    protected override void OnUpdate()
    {
        string? text = null;
        if (GameManager.instance?.gameState == GameState.Started && !(objectiveBox.IsAlive() && objectiveBox.ActiveSelf)
            && LevelsManager.instance?.currentLevelModel?.levelController is { } level && level.IsAlive())
        {
            text = level.CurrentReminder();
        }

        if (text is not null && label.IsAlive())
        {
            label.Text = text;
        }

        if (holder.IsAlive() && holder.ActiveSelf != (text is not null))
        {
            holder.SetActive(text is not null);
        }
    }
}
