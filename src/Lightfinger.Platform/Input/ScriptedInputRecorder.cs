using System.Globalization;
using System.Numerics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Input;

/// <summary>
/// Records the input a game reads as a scripted input file (the <c>--input</c> format): the screen line first, then,
/// stamped with the frame they were sampled on, a <c>down</c>, <c>up</c> or <c>move</c> line whenever the pointer
/// went down, came up or moved (held or not), and a line per key pressed. Wrap the source the game samples with it,
/// in front of any UI routing, so that playing the recording back feeds the game the same input frame for frame.
/// Each line goes to the file in one write as soon as it is made, so a recording that is cut off is a valid script up
/// to its last whole line. Positions are kept in the pixels of the screen the recording started on, whatever the
/// running screen later becomes. A failed write is logged once and ends the recording; the game goes on.
/// Main thread only; allocates nothing per frame.
/// </summary>
public sealed class ScriptedInputRecorder : IInputSource, IDisposable
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly string[] KeyNames = Enum.GetValues<Key>().Select(ScriptName).ToArray();

    private readonly IInputSource _inner;
    private readonly Stream _output;
    private readonly ScriptScreen _screen;
    private readonly ILog _log;
    private readonly char[] _chars = new char[128];
    private readonly byte[] _bytes = new byte[128];
    private Vector2 _lastPosition;
    private bool _failed;

    /// <param name="inner">The source whose input is recorded (the window's mouse and keys, or a script being played).</param>
    /// <param name="output">Where the script goes; the recorder owns it.</param>
    /// <param name="screen">The screen the recording starts on, named in its first line.</param>
    /// <param name="log">Where a failed write is reported.</param>
    public ScriptedInputRecorder(IInputSource inner, Stream output, ScriptScreen screen, ILog log)
    {
        _inner = inner;
        _output = output;
        _screen = screen;
        _log = log;
        int n = Append(0, "{\"screen\": [");
        n = AppendInt(n, screen.Width);
        n = Append(n, ", ");
        n = AppendInt(n, screen.Height);
        WriteLine(Append(n, "]}"));
    }

    /// <summary>The running screen; positions are scaled from it to the recording's own. Null records them as sampled.</summary>
    public ScreenInfo? Screen { get; set; }

    /// <summary>Opens <paramref name="path"/> for a new recording (replacing what was there); throws what opening the file throws.</summary>
    public static Stream Create(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);

    public void Sample(int frame, InputState state)
    {
        _inner.Sample(frame, state);
        if (_failed)
            return;

        var pointer = state.Pointer;
        var at = ToRecorded(pointer.Position);
        if (pointer.Pressed && pointer.Released)
        {
            // Both edges in one frame: a tap (down, up) when it ended up, a release and a new press when it ended held.
            PointerLine(frame, pointer.Held ? "up" : "down", at);
            PointerLine(frame, pointer.Held ? "down" : "up", at);
        }
        else if (pointer.Pressed || pointer.Released)
        {
            PointerLine(frame, pointer.Pressed ? "down" : "up", at);
        }
        else if (_lastPosition != at)
        {
            PointerLine(frame, "move", at);
        }

        _lastPosition = at;
        foreach (var key in Keys)
        {
            if (state.WasKeyPressed(key))
            {
                int n = Append(0, "{\"frame\": ");
                n = AppendInt(n, frame);
                n = Append(n, ", \"key\": \"");
                n = Append(n, KeyNames[(int)key]);
                WriteLine(Append(n, "\"}"));
            }
        }
    }

    public void Dispose() => _output.Dispose();

    /// <summary>A key's name as scripts write it: "O", "F11", "Space", "7".</summary>
    private static string ScriptName(Key key) =>
        key is >= Key.Digit0 and <= Key.Digit9 ? ((char)('0' + (key - Key.Digit0))).ToString() : key.ToString();

    private Vector2 ToRecorded(Vector2 position) =>
        Screen is { Width: > 0, Height: > 0 } running && (running.Width != _screen.Width || running.Height != _screen.Height)
            ? new Vector2(position.X * _screen.Width / running.Width, position.Y * _screen.Height / running.Height)
            : position;

    private void PointerLine(int frame, string kind, Vector2 at)
    {
        int n = Append(0, "{\"frame\": ");
        n = AppendInt(n, frame);
        n = Append(n, ", \"pointer\": \"");
        n = Append(n, kind);
        n = Append(n, "\", \"x\": ");
        n = AppendFloat(n, at.X);
        n = Append(n, ", \"y\": ");
        n = AppendFloat(n, at.Y);
        WriteLine(Append(n, "}"));
    }

    private int Append(int n, string text)
    {
        text.AsSpan().CopyTo(_chars.AsSpan(n));
        return n + text.Length;
    }

    private int AppendInt(int n, int value)
    {
        value.TryFormat(_chars.AsSpan(n), out int written, default, CultureInfo.InvariantCulture);
        return n + written;
    }

    /// <summary>The shortest text that reads back as the same float, so a replay places the pointer exactly.</summary>
    private int AppendFloat(int n, float value)
    {
        value.TryFormat(_chars.AsSpan(n), out int written, "R", CultureInfo.InvariantCulture);
        return n + written;
    }

    private void WriteLine(int n)
    {
        if (_failed)
            return;
        _chars[n++] = '\n';
        for (int i = 0; i < n; i++)
            _bytes[i] = (byte)_chars[i];
        try
        {
            _output.Write(_bytes, 0, n);
            _output.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _failed = true;
            _log.Error("The input recording stopped: " + e.Message);
        }
    }
}
