using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Audio.Synthesis;
using Lightfinger.Platform.Content;

namespace Lightfinger.Hosting;

/// <summary>
/// The content a run plays, read and checked, and its sounds rendered: the two side by side, off the thread that
/// opens the window. <see cref="Content"/> is null when the component types clash (the error already printed).
/// </summary>
internal sealed record PreparedContent(DirectoryContentFiles? Files, ContentBuild? Content, SoundBank Sounds, List<ContentError> SoundErrors)
{
    public static PreparedContent Load(string? contentDir)
    {
        var soundErrors = new List<ContentError>();
        if (GameComponentTypes.TryGet() is not { } types)
        {
            return new PreparedContent(null, null, new SoundBank(), soundErrors);
        }

        var files = new DirectoryContentFiles(contentDir ?? ContentValidator.DefaultDirectory);
        var sounds = Task.Run(() => SoundLibrary.Load(files, soundErrors));
        var content = ContentBuild.Load(new ContentLibrary(files, types));
        return new PreparedContent(files, content, sounds.GetAwaiter().GetResult(), soundErrors);
    }
}
