using System.Globalization;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>A health bar: a slider whose fill, like the bar image, is coloured by a gradient, and a level label.</summary>
public sealed class HealthBarController : Component
{
    private const float EmptyFraction = 0.01f;
    private const float HideDelaySeconds = 0.5f;

    public Slider? healthBar;
    public Image? healthBarImg;
    public Color aliveColor;
    public Color deadColor;
    public Label? healthTMP;
    public Label? levelTMP;
    public Gradient healthBarColorGradient = new();

    /// <summary>Health that counts as full; set by <see cref="InitHealthBar"/>, must be positive.</summary>
    [NonSerialized]
    public float maxHealth;

    [NonSerialized]
    public bool isInited;

    [NonSerialized]
    public bool healthBarActive;

    /// <summary>Prepares the bar once, until it is deactivated.</summary>
    public void InitHealthBar(float _maxHealth, int level)
    {
        if (isInited)
        {
            return;
        }

        isInited = true;
        healthBarActive = true;
        maxHealth = _maxHealth;
        if (levelTMP.IsAlive())
        {
            levelTMP.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows a new health value; at 1 % or less the bar stops and hides half a second later.</summary>
    public void UpdateHealthUI(float currentHealth)
    {
        if (!isInited || !healthBarActive)
        {
            return;
        }

        float f = Math.Clamp(currentHealth / maxHealth, 0f, 1f);
        var color = healthBarColorGradient.Evaluate(f);
        if (healthBar.IsAlive())
        {
            healthBar.Value = f;
            healthBar.FillColor = color;
        }

        if (healthBarImg.IsAlive())
        {
            healthBarImg.Color = color;
        }

        if (f <= EmptyFraction)
        {
            healthBarActive = false;
            Invoke(nameof(DeactivateHealthBar), HideDelaySeconds);
        }
    }

    private void DeactivateHealthBar()
    {
        isInited = false;
        if (healthBar.IsAlive())
        {
            healthBar.GameObject.SetActive(false);
        }
    }
}
