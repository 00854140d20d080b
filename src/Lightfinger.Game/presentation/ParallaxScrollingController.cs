using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Services;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Scrolls the texture of its renderer's material sideways while the game is started: clouds drifting past, the
/// country going by a train window. The horizontal offset wraps from above 1 back by one repeat; the vertical one
/// keeps its authored value.
/// </summary>
public sealed class ParallaxScrollingController : Component
{
    private const string MainTexture = "_BaseMap";

    /// <summary>Texture offset change per second, in repeats.</summary>
    public float scrollSpeed = 1f;

    /// <summary>Which of the renderer's materials scrolls; a mesh renderer has one, number 0.</summary>
    public int matIndex;

    /// <summary>The current texture offset.</summary>
    public Vector2 currOffset = new(0f, -0.4f);

    /// <summary>The renderer's own material, taken on waking.</summary>
    [NonSerialized]
    public Material? scrollingMat;

    /// <summary>The material texture property that scrolls ("_BaseMap").</summary>
    [NonSerialized]
    public string HASH_MAIN_TEX = MainTexture;

    protected override void OnWake()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer is null || matIndex != 0)
        {
            Runtime.Log.Warning($"{GameObject.GetPath()}: ParallaxScrollingController has no material {matIndex} to scroll");
            return;
        }

        scrollingMat = renderer.Material;
        HASH_MAIN_TEX = MainTexture;
    }

    protected override void OnUpdate()
    {
        if (scrollingMat is null || GameManager.instance?.gameState != GameState.Started)
        {
            return;
        }

        currOffset.X += Runtime.Time.DeltaTime * scrollSpeed;
        if (currOffset.X > 1f)
        {
            currOffset.X -= 1f;
        }

        scrollingMat.SetTextureOffset(HASH_MAIN_TEX, currOffset);
    }
}
