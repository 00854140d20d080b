using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Core;

/// <summary>Owns the four full-screen panels and the objective box, and the actions of the UI's buttons.</summary>
public sealed class MenuManager : MonoSingleton<MenuManager>
{
    public GameObject? menuPanel;
    public GameObject? gamePlayPanel;
    public GameObject? gameOverPanel;
    public GameObject? gameFinishedPanel;
    public GameObject? objectiveDescriptionHolder;
    public Label? objectiveDescriptionTMP;

    public override void Init()
    {
        persistOnSceneLoad = false;
        base.Init();
    }

    /// <summary>
    /// Shows or hides one panel. Showing first hides the other three; hiding touches only the named one.
    /// A value outside the four panels does nothing.
    /// </summary>
    public void TogglePanel(PanelType panelType, bool show)
    {
        if (!Enum.IsDefined(panelType))
        {
            return;
        }

        var (target, first, second, third) = panelType switch
        {
            PanelType.Menu => (menuPanel, gamePlayPanel, gameOverPanel, gameFinishedPanel),
            PanelType.GamePlay => (gamePlayPanel, menuPanel, gameOverPanel, gameFinishedPanel),
            PanelType.GameOver => (gameOverPanel, gamePlayPanel, menuPanel, gameFinishedPanel),
            PanelType.GameFinished => (gameFinishedPanel, gamePlayPanel, menuPanel, gameOverPanel),
            _ => (null, null, null, null),
        };

        if (show)
        {
            SetVisible(first, false);
            SetVisible(second, false);
            SetVisible(third, false);
        }

        SetVisible(target, show);
    }

    [Bindable]
    public void PlayGame() => GameManager.instance?.StartGame();

    [Bindable]
    public void NextLevel() => GameManager.instance?.PlayNextLevel();

    [Bindable]
    public void ReplayLevel() => GameManager.instance?.PlayNextLevel();

    /// <summary>
    /// Shows the objective box and reveals <paramref name="levelObjectiveDescription"/> in it letter by
    /// letter, the first <paramref name="startAfter"/> seconds from now, or hides the box. Hiding neither clears the
    /// text nor stops a reveal still running.
    /// </summary>
    public void ToggleLevelDescription(bool show, string? levelObjectiveDescription, float startAfter = 0f)
    {
        SetVisible(objectiveDescriptionHolder, show);
        if (!show)
        {
            return;
        }

        var writer = TextWritingEffect.instance;
        if (writer is not null && objectiveDescriptionTMP.IsAlive())
        {
            writer.StartReveal(objectiveDescriptionTMP, levelObjectiveDescription ?? string.Empty, writer.delayBetweenCharacters, startAfter);
        }
    }

    /// <summary>Readies the objective's box for <paramref name="description"/>, while the level loads: showing it then allocates nothing.</summary>
    public void PrepareLevelDescription(string? description) =>
        TextWritingEffect.instance?.Prepare(objectiveDescriptionTMP, description);

    private static void SetVisible(GameObject? panel, bool visible)
    {
        if (panel.IsAlive())
        {
            panel.SetActive(visible);
        }
    }
}
