using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.UI;

/// <summary>Receives the UI elements of a walk in drawing order (back to front).</summary>
public interface IUiVisitor
{
    /// <summary>
    /// One active element with its screen rectangle (pixels, origin bottom left) and the canvas
    /// scale (screen pixels per reference pixel).
    /// </summary>
    void Visit(GameObject element, UiRect rect, float canvasScale);
}

/// <summary>
/// Walks the UI of a runtime: every active, enabled <see cref="UiCanvas"/> by sort order, then its
/// active descendants depth first (parents before children, siblings in order). Objects without a
/// <see cref="RectTransform"/> pass their parent's rectangle on. Nested canvases are walked on their own.
/// Allocates nothing once <see cref="UiTree"/>'s scratch list has grown.
/// </summary>
public sealed class UiTree
{
    // Room for the game's canvases from the start: the first tap in play must not grow it.
    private readonly List<UiCanvas> _canvases = new(16);

    public void Walk<TVisitor>(GameRuntime runtime, ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        _canvases.Clear();
        var loaded = runtime.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            CollectCanvases(loaded[i], _canvases);
        }

        CollectCanvases(runtime.Scenes.Persistent, _canvases);
        // Insertion sort: stable for equal sort orders and free of allocations.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        var screen = new UiRect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var scale = canvas.ScaleFor(runtime.Screen);
            visitor.Visit(canvas.GameObject, screen, scale);
            WalkChildren(canvas.Transform, screen, scale, ref visitor);
        }
    }

    /// <summary>
    /// Where <paramref name="element"/> lies on a screen of the given size, whether or not it is active or loaded: its
    /// rectangle (pixels, origin bottom left) and the scale of its canvas, found through its parents as a walk would
    /// place it. False when no ancestor (itself included) carries a <see cref="UiCanvas"/>.
    /// </summary>
    public static bool TryPlace(GameObject element, ScreenInfo screen, out UiRect rect, out float canvasScale)
    {
        rect = new UiRect(0, 0, screen.Width, screen.Height);
        canvasScale = 1f;
        UiCanvas? canvas = null;
        for (var t = element.Transform; t is not null && canvas is null; t = t.Parent)
        {
            canvas = t.GameObject.GetComponent<UiCanvas>();
        }

        if (canvas is null)
        {
            return false;
        }

        canvasScale = canvas.ScaleFor(screen);
        rect = PlaceBelow(element.Transform, canvas.Transform, rect, canvasScale);
        return true;
    }

    /// <summary>The rectangle of <paramref name="t"/>, its parents' placed first, up to (not counting) the canvas's.</summary>
    private static UiRect PlaceBelow(Transform t, Transform canvas, UiRect screen, float canvasScale)
    {
        if (t == canvas || t.Parent is null)
        {
            return screen;
        }

        var parent = PlaceBelow(t.Parent, canvas, screen, canvasScale);
        return t.GameObject.GetComponent<RectTransform>() is { } rt ? rt.Resolve(parent, canvasScale) : parent;
    }

    private static void CollectCanvases(Scene scene, List<UiCanvas> into)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectCanvases(roots[i], into);
        }
    }

    // Index loops only: a foreach over the read-only list interfaces would allocate every frame.
    private static void CollectCanvases(GameObject obj, List<UiCanvas> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiCanvas { Enabled: true, IsDestroyed: false } canvas)
            {
                into.Add(canvas);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectCanvases(t.GetChild(i).GameObject, into);
        }
    }

    private static void WalkChildren<TVisitor>(Transform parent, UiRect parentRect, float scale, ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<UiCanvas>() is not null)
            {
                continue;
            }

            var rt = child.GetComponent<RectTransform>();
            var rect = rt is null ? parentRect : rt.Resolve(parentRect, scale);
            visitor.Visit(child, rect, scale);
            WalkChildren(child.Transform, rect, scale, ref visitor);
        }
    }
}
