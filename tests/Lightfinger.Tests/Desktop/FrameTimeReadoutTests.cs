/*
 * Tests the frame time readout in two halves: the text that Format writes into a byte buffer, and
 * the F2 key that shows or hides it in a real window. The first half needs no window. The second
 * sends key presses through TestKeys, runs a frame so the host handles each one, and compares
 * white pixels in the bottom left corner of two captures.
 */
using System.Numerics;
using System.Text;
using Lightfinger.Desktop;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;
using Lightfinger.TestSupport.Scenes;
using Raylib_cs;

namespace Lightfinger.Tests.Desktop;

public sealed class FrameTimeReadoutTests
{
    /// <summary>
    /// Frames a second are 1000 divided by the milliseconds, so 4.0 gives 250. Zero gives 0 fps
    /// instead of a division by zero, and 123456 is held at 9999.0, where 1000 / 9999 rounds to 0.
    /// </summary>
    [Theory]
    [InlineData(16.6667, "16.7 ms  60 fps")]
    [InlineData(4.0, "4.0 ms  250 fps")]
    [InlineData(0.0, "0.0 ms  0 fps")]
    [InlineData(123456.0, "9999.0 ms  0 fps")]
    public void Format_WritesMillisecondsAndFramesASecond_ZeroTerminated(double ms, string expected)
    {
        var buffer = new byte[32];
        // Filled with a non-zero byte so that the zero found after the text must have been written
        // by Format.
        buffer.AsSpan().Fill(0xff);

        int length = FrameTimeReadout.Format(ms, buffer);

        Assert.Equal(expected, Encoding.UTF8.GetString(buffer, 0, length));
        Assert.Equal(0, buffer[length]);
    }
}

[Collection(WindowCollection.Name)]
public sealed class FrameTimeReadoutWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void F2_TogglesTheReadout_DrawnInTheBottomLeftCorner()
    {
        var host = fixture.Host;
        var keys = new TestKeys();
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [ShowcaseScene.Source()],
            Log = new RecordingLog(),
            Input = host.CreateInput(keys),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        host.Attach(runtime);
        runtime.Boot();
        // The host is shared with other tests, so the toggle starts from a known state.
        host.Readout.Enabled = false;
        var corner = new Vector2(40, 940);
        int Text(Image shot) => ImagePixels.CountNear(shot, corner, 30, c => c.R > 230 && c.G > 230 && c.B > 230);

        keys.Press(Key.F2);
        host.RunFrame(runtime);
        Assert.True(host.Readout.Enabled);
        var on = LastFrame(host, runtime);
        Raylib.ExportImage(on, Path.Combine(WindowFixture.ShotDirectory, "frame-time-readout.png"));
        keys.Press(Key.F2);
        host.RunFrame(runtime);
        var off = LastFrame(host, runtime);
        try
        {
            Assert.False(host.Readout.Enabled);
            // The scene may have white of its own in this corner, so the count is compared with
            // the same corner without the readout.
            Assert.True(Text(on) > 20 + Text(off), $"white text expected in the corner: {Text(on)} pixels with the readout, {Text(off)} without");
        }
        finally
        {
            Raylib.UnloadImage(on);
            Raylib.UnloadImage(off);
        }
    }

    private static Image LastFrame(DesktopHost host, GameRuntime runtime) =>
        ImagePixels.DrawnFrame(host, runtime, () => host.Readout.Draw(host.Renderer.Painter, host.Window.Viewport, host.Stats));
}
