namespace Lightfinger.Platform.Audio;

/// <summary>The game's synthesised sounds by name. Built once at load; read-only afterwards.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, int> _indexByName = new(StringComparer.Ordinal);
    private readonly List<SoundClip> _clips = new();

    public SoundBank()
    {
    }

    public SoundBank(IEnumerable<SoundClip> clips)
    {
        foreach (var clip in clips)
        {
            Add(clip);
        }
    }

    /// <summary>Every clip in the order added (the recipe files' order).</summary>
    public IReadOnlyList<SoundClip> Clips => _clips;

    public int Count => _clips.Count;

    /// <summary>Adds or replaces the clip of that name.</summary>
    public void Add(SoundClip clip)
    {
        if (_indexByName.TryGetValue(clip.Name, out int index))
        {
            _clips[index] = clip;
            return;
        }

        _indexByName.Add(clip.Name, _clips.Count);
        _clips.Add(clip);
    }

    /// <summary>The index of the clip named <paramref name="name"/> in <see cref="Clips"/>, or -1.</summary>
    public int IndexOf(string name) => _indexByName.TryGetValue(name, out int index) ? index : -1;

    public SoundClip? Find(string name) => IndexOf(name) is var i and >= 0 ? _clips[i] : null;
}
