/*
 * Walks the UI tree with a visitor that remembers one element's rect, and fails the calling test
 * when the walk does not reach it.
 */
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;

namespace Lightfinger.Tests.Desktop;

/// <summary>Finds where the UI walk places an element.</summary>
internal static class UiRects
{
    public static UiRect Of(GameRuntime runtime, GameObject element)
    {
        var finder = new Finder { Target = element };
        // Finder is a struct, so it goes by reference; a copy would keep the result to itself.
        new UiTree().Walk(runtime, ref finder);
        Assert.True(finder.Found, $"{element.Name} is not in the UI walk");
        return finder.Rect;
    }

    private struct Finder : IUiVisitor
    {
        public GameObject Target;
        public UiRect Rect;
        public bool Found;

        public void Visit(GameObject element, UiRect rect, float canvasScale)
        {
            if (element == Target)
            {
                Rect = rect;
                Found = true;
            }
        }
    }
}
