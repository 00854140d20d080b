using Lightfinger.Platform.Input;

namespace Lightfinger.Tests.Support;

/// <summary>Presses the keys it is given in the next frame.</summary>
internal sealed class TestKeys : IInputSource
{
    private readonly List<Key> next = [];

    public void Press(params Key[] keys) => next.AddRange(keys);

    public void Sample(int frame, InputState state)
    {
        foreach (var k in next)
        {
            state.PressKey(k);
        }

        next.Clear();
    }
}
