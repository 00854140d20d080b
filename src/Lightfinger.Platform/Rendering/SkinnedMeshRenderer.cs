using System.Numerics;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// A mesh renderer whose primitive morphs between authored shapes by weights of 0 to 100 (an
/// eyelid closing, a bag filling). Each shape scales and shifts the primitive in its local space;
/// the shapes' scales multiply and their offsets add, each interpolated by its weight.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private float[] _weights = [];

    public List<BlendShape> BlendShapes { get; set; } = [];

    public int BlendShapeCount => BlendShapes.Count;

    /// <summary>Index of the shape named <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < BlendShapes.Count; i++)
        {
            if (BlendShapes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Sets shape <paramref name="index"/>'s weight, clamped to 0..100; an index out of range is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)BlendShapes.Count)
        {
            return;
        }

        EnsureWeights();
        _weights[index] = Math.Clamp(weight, 0f, 100f);
    }

    /// <summary>Shape <paramref name="index"/>'s weight (0 for an index out of range).</summary>
    public float GetBlendShapeWeight(int index)
    {
        if ((uint)index >= (uint)BlendShapes.Count)
        {
            return 0f;
        }

        EnsureWeights();
        return _weights[index];
    }

    public override Matrix4x4 MeshMatrix
    {
        get
        {
            if (_weights.Length == 0)
            {
                return Matrix4x4.Identity;
            }

            var scale = Vector3.One;
            var offset = Vector3.Zero;
            var n = Math.Min(_weights.Length, BlendShapes.Count);
            for (var i = 0; i < n; i++)
            {
                var t = _weights[i] / 100f;
                if (t <= 0f)
                {
                    continue;
                }

                var shape = BlendShapes[i];
                scale *= Vector3.Lerp(Vector3.One, shape.Scale, t);
                offset += shape.Offset * t;
            }

            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset);
        }
    }

    // The weights are made with the renderer (an officer's eyelids), not at the first blink in play.
    protected internal override void OnWake() => EnsureWeights();

    protected internal override void OnBuiltInactive() => EnsureWeights();

    private void EnsureWeights()
    {
        if (_weights.Length != BlendShapes.Count)
        {
            Array.Resize(ref _weights, BlendShapes.Count);
        }
    }
}
