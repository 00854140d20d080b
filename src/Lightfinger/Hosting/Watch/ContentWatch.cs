using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Hosting.Watch;

/// <summary>
/// <c>--watch</c>: reloads the current level when a content file it uses changes. The folder's change notifications
/// arrive off the frame and are gathered until the folder has been quiet for <see cref="QuietMilliseconds"/> (an
/// editor's save is often several writes); the frame loop then names the level being played, and a worker checks
/// whether the level uses a changed file, validates the whole folder and builds the new content. Between frames the
/// result is applied: a reload sends the game back to the level's menu, built from the new files; errors keep the
/// old level running and their first one is shown in <see cref="Banner"/> and logged. A steady frame costs two
/// field reads and allocates nothing.
/// </summary>
internal sealed class ContentWatch : IDisposable
{
    /// <summary>How long the folder must be quiet after a change before it is checked.</summary>
    public const int QuietMilliseconds = 150;

    private readonly string _dir;
    private readonly ComponentTypeRegistry _types;
    private readonly ILog _log;
    private readonly FileSystemWatcher _watcher;
    private readonly Timer _quiet;
    private readonly object _gate = new();
    private HashSet<string> _changed = new(StringComparer.Ordinal);
    private volatile bool _changesWaiting;
    private volatile WatchResult? _result;
    private bool _checking;
    private bool _disposed;

    public ContentWatch(string dir, ComponentTypeRegistry types, ILog log)
    {
        _dir = Path.GetFullPath(dir);
        _types = types;
        _log = log;
        _quiet = new Timer(_ => _changesWaiting = true);
        _watcher = new FileSystemWatcher(_dir)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => Changed(e.FullPath);
        _watcher.Created += (_, e) => Changed(e.FullPath);
        _watcher.Deleted += (_, e) => Changed(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            Changed(e.OldFullPath);
            Changed(e.FullPath);
        };

        // Notifications were lost (too many at once): check as if every file had changed.
        _watcher.Error += (_, _) => Changed(null);
        _watcher.EnableRaisingEvents = true;
        log.Info($"Watching {_dir} for changes to the current level's files.");
    }

    /// <summary>The first error of the last change that could not be loaded; null once a change loads.</summary>
    public string? Banner { get; private set; }

    /// <summary>True while a change is being checked or waits to be applied (tests wait on it).</summary>
    public bool Busy => _checking || _changesWaiting;

    /// <summary>Between frames, on the frame loop's thread: applies a finished check, and starts one for changes that came.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        if (_result is { } result)
        {
            _result = null;
            _checking = false;
            Apply(runtime, result);
        }

        if (_changesWaiting && !_checking)
        {
            _changesWaiting = false;
            _checking = true;
            HashSet<string> changed;
            lock (_gate)
            {
                (changed, _changed) = (_changed, new HashSet<string>(StringComparer.Ordinal));
            }

            string? level = runtime.Scenes.FindActive<LevelsManager>()?.currentLevelModel?.levelObj?.Name;
            ThreadPool.QueueUserWorkItem(_ => _result = Check(changed, level));
        }
    }

    public void Dispose()
    {
        _watcher.EnableRaisingEvents = false;
        lock (_gate)
        {
            _disposed = true;
            _watcher.Dispose();
            _quiet.Dispose();
        }
    }

    /// <summary>
    /// A path changed (null: unknown which); the check waits until the folder is quiet. Runs on the watcher's thread,
    /// where an exception would end the process, so a notification that comes in as the watch is disposed is dropped.
    /// </summary>
    private void Changed(string? fullPath)
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _changed.Add(fullPath is null ? "" : Path.GetRelativePath(_dir, fullPath).Replace('\\', '/'));
            _quiet.Change(QuietMilliseconds, Timeout.Infinite);
        }
    }

    /// <summary>Off the frame: whether the level uses a changed file, then the folder's errors, then the new content.</summary>
    private WatchResult Check(HashSet<string> changed, string? levelRoot)
    {
        try
        {
            if (!changed.Contains(""))
            {
                var used = LevelFiles.Used(_dir, _types, levelRoot);
                if (!changed.Overlaps(used))
                    return new WatchResult(null, null, $"{string.Join(", ", changed.Order(StringComparer.Ordinal))}: not used by the current level, {levelRoot ?? "unknown"}");
            }

            var errors = GameContentCheck.Validate(_dir, _types);
            if (errors.Count > 0)
                return new WatchResult(null, errors[0].ToString() + (errors.Count > 1 ? $" (and {errors.Count - 1} more)" : ""), null);

            var build = ContentBuild.Load(new ContentLibrary(new DirectoryContentFiles(_dir), _types));
            return build.IsValid
                ? new WatchResult(build, null, null)
                : new WatchResult(null, build.Errors[0].ToString(), null);
        }
        catch (Exception e)
        {
            return new WatchResult(null, "the changed content could not be checked: " + e.Message, null);
        }
    }

    private void Apply(GameRuntime runtime, WatchResult result)
    {
        if (result.Ignored is { } why)
        {
            _log.Info("Content changed, level kept: " + why);
            return;
        }

        if (result.Error is { } error)
        {
            Banner = error;
            _log.Error("The content change was not loaded; the level plays on as it was: " + error);
            return;
        }

        Banner = null;
        runtime.Scenes.ReplaceBuildList(result.Build!.Scenes);
        foreach (var e in result.Build.LeftOut)
            _log.Error("left out of play: " + e);
        _log.Info("Content changed: the level reloads from its files.");

        // The game's own reload of its level (what Replay does): back to the level's menu, built from the new files.
        runtime.Scenes.FindActive<GameManager>()?.PlayNextLevel();
    }

    /// <summary>What a check came to: new content to play, the first error, or why the change does not concern the level.</summary>
    private sealed record WatchResult(ContentBuild? Build, string? Error, string? Ignored);
}
