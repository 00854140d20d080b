namespace Lightfinger.Platform.Input;

/// <summary>What a scripted input line does.</summary>
public enum ScriptedInputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Key,
}

/// <summary>
/// One scripted input event. Pointer events carry a position in pixels, origin bottom-left, y up,
/// and a null <paramref name="Key"/>; key events carry the key name and a zero position.
/// </summary>
/// <param name="Frame">The frame number (0 or more) on which the host applies the event.</param>
/// <param name="Kind">Pointer down, move, up, or a key press.</param>
/// <param name="X">Pointer x in pixels from the left edge.</param>
/// <param name="Y">Pointer y in pixels from the bottom edge.</param>
/// <param name="Key">The key name as written in the file, for key events.</param>
public readonly record struct ScriptedInputEvent(int Frame, ScriptedInputKind Kind, float X, float Y, string? Key);

/// <summary>One bad line of a script: its 1-based line number and what is wrong with it.</summary>
public readonly record struct ScriptLineError(int Line, ScriptLineProblem Problem);

/// <summary>
/// The outcome of reading a scripted input file: the events of every good line sorted by frame
/// (file order within a frame), its screen line, and one message per bad line naming the file and line
/// (<see cref="LineErrors"/> holds the same problems by line, for tools that report them their own way).
/// </summary>
public sealed class ScriptedInputScript(IReadOnlyList<ScriptedInputEvent> events, IReadOnlyList<string> errors, ScriptHeader? header = null, IReadOnlyList<ScriptLineError>? lineErrors = null)
{
    public IReadOnlyList<ScriptedInputEvent> Events { get; } = events;

    /// <summary>The script's screen line, or null when it has none.</summary>
    public ScriptHeader? Header { get; } = header;

    /// <summary>The screen the script was made for (its <c>{"screen": [W, H]}</c> line), or null when it names none.</summary>
    public ScriptScreen? Screen => Header?.Screen;

    public IReadOnlyList<string> Errors { get; } = errors;

    /// <summary>The bad lines' problems; empty when the file could not be read at all (<see cref="Errors"/> says why).</summary>
    public IReadOnlyList<ScriptLineError> LineErrors { get; } = lineErrors ?? [];

    /// <summary>True when every line was good.</summary>
    public bool Succeeded => Errors.Count == 0;
}

/// <summary>The size in pixels of the screen a script's positions were written for.</summary>
public readonly record struct ScriptScreen(int Width, int Height);

/// <summary>
/// A script's first line: the screen its positions were made for and, in a level's proof, the level it plays
/// (a template's file name under <c>levels/</c>) and the outcome it expects (<c>win</c> or a loss route).
/// </summary>
public readonly record struct ScriptHeader(ScriptScreen Screen, string? Level = null, string? Expect = null);
