/*
 * Pins how materials address their colours and texture offset by name, who owns a material once it
 * is assigned or instantiated, and how blend shape weights change a skinned renderer's MeshMatrix.
 * The tests share only the constant Red, so they can run in any order. Nearly all work on objects
 * straight from CreateTemplate; the instantiation test also needs a runtime to make live copies.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Rendering;

public sealed class MaterialAndMorphTests
{
    private static readonly Color Red = new(1, 0, 0);

    [Theory]
    [InlineData("_BaseColor")]
    [InlineData("_Color")]
    public void SetColor_MainColourNames_AddressTheMainColour(string name)
    {
        var m = new Material();
        m.SetColor(name, Red);
        Assert.Equal(Red, m.Color);
        Assert.Equal(Red, m.GetColor("_BaseColor"));
        Assert.Equal(Red, m.GetColor("_Color"));
    }

    [Fact]
    public void SetColor_OtherName_IsKeptApart_AndUnsetNamesReadWhite()
    {
        var m = new Material();
        m.SetColor("_EmissionColor", Red);
        // The second write to the same name must replace the first, which is why Colors holds a
        // single entry afterwards. The main colour stays white because this name has a slot of its
        // own.
        m.SetColor("_EmissionColor", Color.Black);
        Assert.Equal(Color.Black, m.GetColor("_EmissionColor"));
        Assert.Equal(Color.White, m.Color);
        Assert.Single(m.Colors);
        Assert.False(m.HasColor("_Tint"));
        Assert.Equal(Color.White, m.GetColor("_Tint"));
    }

    [Fact]
    public void SetTextureOffset_MainTexture_Scrolls_OtherNamesAreRefused()
    {
        var m = new Material();
        Assert.True(m.SetTextureOffset("_BaseMap", new Vector2(0.25f, 0)));
        Assert.Equal(new Vector2(0.25f, 0), m.GetTextureOffset("_MainTex"));
        // A refused name returns false and must leave the main offset as it was, so the next line
        // still reads 0.25.
        Assert.False(m.SetTextureOffset("_BumpMap", Vector2.One));
        Assert.Equal(new Vector2(0.25f, 0), m.TextureOffset);
    }

    [Fact]
    public void Renderers_InstantiatedFromOneTemplate_HaveTheirOwnMaterials()
    {
        var template = GameObject.CreateTemplate("cone");
        var authored = template.AddComponent<MeshRenderer>();
        authored.Mesh = PrimitiveMesh.Cone;
        authored.Material.Color = Red;
        var runtime = TestRuntime.Create(_ => { });
        var a = runtime.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = runtime.Instantiate(template).GetComponent<MeshRenderer>()!;

        // Both copies exist before this change, so a material shared between a, b or the template
        // would show black in the asserts on Red below.
        a.Material.SetColor("_BaseColor", Color.Black);

        Assert.Equal(Color.Black, a.Material.Color);
        Assert.Equal(Red, b.Material.Color);
        Assert.Equal(Red, authored.Material.Color);
        Assert.Equal(PrimitiveMesh.Cone, b.Mesh);
    }

    [Fact]
    public void AssigningAMaterial_StoresACopy()
    {
        var shared = new Material { Color = Red };
        var r1 = GameObject.CreateTemplate("a").AddComponent<MeshRenderer>();
        var r2 = GameObject.CreateTemplate("b").AddComponent<MeshRenderer>();
        r1.Material = shared;
        r2.Material = shared;
        // Reading r1.Material gives the renderer's stored material itself, so this write sticks to
        // r1, while the copy made on assignment shields r2 and shared.
        r1.Material.Color = Color.Black;
        Assert.Equal(Red, r2.Material.Color);
        Assert.Equal(Red, shared.Color);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(50f, 0.6f, 0.1f)]
    [InlineData(100f, 0.2f, 0.2f)]
    [InlineData(250f, 0.2f, 0.2f)]
    [InlineData(-5f, 1f, 0f)]
    public void BlendShapeWeight_InterpolatesScaleAndOffset_ClampedTo0To100(float weight, float scaleY, float offsetY)
    {
        var r = GameObject.CreateTemplate("lid").AddComponent<SkinnedMeshRenderer>();
        r.BlendShapes.Add(new BlendShape { Name = "Closed", Scale = new Vector3(1, 0.2f, 1), Offset = new Vector3(0, 0.2f, 0) });
        r.SetBlendShapeWeight(r.GetBlendShapeIndex("Closed"), weight);
        // At weight 50 the Y scale is halfway from 1 to 0.2, so 0.6, and the offset is 0.1: the
        // point at 0.5 lands at 0.5 * 0.6 + 0.1 = 0.4. Weight 250 counts as 100 and gives 0.5 *
        // 0.2 + 0.2 = 0.3.
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), r.MeshMatrix);
        Assert.Equal((0.5f * scaleY) + offsetY, top.Y, 0.0001f);
        Assert.Equal(Math.Clamp(weight, 0, 100), r.GetBlendShapeWeight(0));
    }

    [Fact]
    public void BlendShapes_Combine_AndUnknownIndicesAreIgnored()
    {
        var r = GameObject.CreateTemplate("bag").AddComponent<SkinnedMeshRenderer>();
        r.BlendShapes.Add(new BlendShape { Name = "Wide", Scale = new Vector3(2, 1, 1) });
        r.BlendShapes.Add(new BlendShape { Name = "Tall", Scale = new Vector3(1, 3, 1) });
        r.SetBlendShapeWeight(0, 100);
        r.SetBlendShapeWeight(1, 100);
        // Only indices 0 and 1 exist; writing to 7 must neither throw nor add a shape, and reading
        // it back gives 0.
        r.SetBlendShapeWeight(7, 100);
        Assert.Equal(-1, r.GetBlendShapeIndex("Flat"));
        Assert.Equal(0f, r.GetBlendShapeWeight(7));
        // Each shape stretches a different axis, so (1, 1, 1) goes to (2, 3, 1).
        var corner = Vector3.Transform(Vector3.One, r.MeshMatrix);
        Assert.Equal(new Vector3(2, 3, 1), corner);
    }
}
