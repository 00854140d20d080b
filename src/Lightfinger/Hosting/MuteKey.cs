using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Hosting;

/// <summary>M mutes and unmutes the game, and the choice is saved in the host's preferences.</summary>
internal sealed class MuteKey(AudioPreferences preferences)
{
    public AudioPreferences Preferences { get; } = preferences;

    /// <summary>Applies the preferences to <paramref name="runtime"/>'s sound.</summary>
    public void Apply(GameRuntime runtime)
    {
        runtime.Audio.Muted = Preferences.Muted;
        runtime.Audio.MasterVolume = Preferences.Volume;
    }

    /// <summary>After a frame: true when M was pressed in it, which toggled the sound and saved the choice.</summary>
    public bool AfterFrame(GameRuntime runtime)
    {
        if (!runtime.Input.WasKeyPressed(Key.M))
        {
            return false;
        }

        Preferences.Muted = !Preferences.Muted;
        runtime.Audio.Muted = Preferences.Muted;
        Preferences.Save();
        return true;
    }
}
