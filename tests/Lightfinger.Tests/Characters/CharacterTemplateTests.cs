/*
 * Loads the character templates from the project's content and checks what clips and game code
 * rely on. Each JSON file in the characters directory becomes a case: the shared bones, their rest
 * pose, the eyelids, the height of the feet and the targets of the clip tracks. Two further tests
 * look closely at one template each, the eyelids of the plain humanoid and the anchors of the
 * officer. Nothing is animated or simulated; the poses are read as loaded.
 */
using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

/// <summary>The humanoid rig and the characters dressed on it (content/templates/characters/).</summary>
public sealed class CharacterTemplateTests
{
    /// <summary>Every bone a character's clips and props may address, as documented in content/README.md.</summary>
    public static readonly string[] Bones =
    [
        "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
        "Hips/Spine/Chest/LeftShoulder", "Hips/Spine/Chest/LeftShoulder/LeftUpperArm",
        "Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm", "Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand",
        "Hips/Spine/Chest/RightShoulder", "Hips/Spine/Chest/RightShoulder/RightUpperArm",
        "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm", "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand",
        "Hips/LeftUpperLeg", "Hips/LeftUpperLeg/LeftLowerLeg", "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot",
        "Hips/RightUpperLeg", "Hips/RightUpperLeg/RightLowerLeg", "Hips/RightUpperLeg/RightLowerLeg/RightFoot",
    ];

    /// <summary>
    /// Filled from the directory when the class is initialized, so a new character file is tested
    /// with no change here. A missing directory would fail the whole class.
    /// </summary>
    public static readonly TheoryData<string> Characters = new(CharacterNames());

    private const string Head = "Hips/Spine/Chest/Neck/Head";
    private const string RightHand = "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand";

    internal static GameObject Load(string name) => ProjectContent.Template("templates/characters/" + name);

    /// <summary>
    /// GetFiles promises no order, so the names are sorted to keep the cases stable. The cast only
    /// drops the nullable mark that GetFileNameWithoutExtension brings.
    /// </summary>
    private static IEnumerable<string> CharacterNames() =>
        Directory.GetFiles(Path.Combine(ContentValidator.DefaultDirectory, "templates", "characters"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order().Cast<string>();

    [Theory]
    [MemberData(nameof(Characters))]
    public void Character_StandsOnTheRig_WithAnAnimatorEyelidsFirstAndFeetOnTheFloor(string name)
    {
        var root = Load(name);

        Assert.NotNull(root.GetComponent<Animator>());
        foreach (var bone in Bones)
        {
            var t = root.Transform.Find(bone);
            Assert.True(t is not null, $"{name}: no bone {bone}");
            Assert.True(t.LocalRotation == Quaternion.Identity, $"{name}: {bone} must rest at identity so clips mean the same on every character");
        }

        // The officer's code takes the first skinned mesh it finds for its eyes.
        var lids = root.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        // The search includes inactive objects, so even a hidden skinned mesh placed ahead of the
        // eyelids would be found first and fail this.
        Assert.Same(root.Transform.Find(Head + "/Eyelids")!.GameObject, lids!.GameObject);
        Assert.True(lids.BlendShapeCount >= 1);

        // Starts at the largest float, so a character with no renderer fails the range check
        // instead of passing.
        var lowest = float.MaxValue;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            // Half the height of the unscaled mesh: capsules and cylinders are 2 high, the other
            // shapes 1. A box at height 0.05 with a Y scale of 0.1 thus ends at 0.05 - 0.5 × 0.1 =
            // 0, on the floor. Rotation is left out of the sum, so it fits parts that stand
            // upright.
            var extent = r.Mesh is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? 1f : 0.5f;
            lowest = MathF.Min(lowest, r.Transform.Position.Y - (extent * r.Transform.LossyScale.Y));
        }

        Assert.InRange(lowest, -0.02f, 0.02f);
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void EveryClipTrack_NamesABoneTheCharacterHas(string name)
    {
        var root = Load(name);
        var controller = root.GetComponent<Animator>()!.Controller;
        // A character without a controller has no clips to check and passes.
        if (controller is null)
        {
            return;
        }

        foreach (var state in controller.Layers.SelectMany(l => l.States))
        {
            Assert.True(state.Clip is not null, $"{name}: state {state.Name} plays no clip");
            foreach (var track in state.Clip.Tracks)
            {
                // Track paths are looked up from the character's root, in the same form as Bones.
                // A renamed bone would break each clip that addresses it, and this names the clip
                // and the path.
                var bone = root.Transform.Find(track.Path);
                Assert.True(bone is not null, $"{name}: {state.Clip.Name} animates a missing bone {track.Path}");
                if (track.Property == TrackProperty.BlendShape)
                {
                    // A blend shape track needs more than an existing object: its target must
                    // carry the skinned mesh whose weights it drives.
                    Assert.NotNull(bone.GameObject.GetComponent<SkinnedMeshRenderer>());
                }
            }
        }
    }

    [Fact]
    public void Eyelids_ClosedAtWeight100_CoverBothEyes_OpenAtWeight0_SitAboveThem()
    {
        var head = Load("humanoid").Transform.Find(Head)!;
        var lids = head.Find("Eyelids")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        var eyes = new[] { head.Find("LeftEye")!, head.Find("RightEye")! };

        // Brings a world point into the space of the lid's mesh by undoing the mesh matrix and
        // then the object's placement. MeshMatrix is read on each call because it changes with the
        // blend weight; a stored inverse would give the same answer for open and closed.
        Vector3 LidPoint(Vector3 world) => Vector3.Transform(world, Inverse(lids.MeshMatrix * lids.Transform.LocalToWorld));
        // The eye's centre and the front of its white both lie inside the lid's unit sphere.
        bool Covered(Transform eye) =>
            LidPoint(eye.Position).Length() < 0.5f && LidPoint(eye.Position + (eye.Forward * eye.LossyScale.Z * 0.5f)).Length() < 0.5f;

        lids.SetBlendShapeWeight(0, 0);
        Assert.All(eyes, e => Assert.False(Covered(e)));
        lids.SetBlendShapeWeight(0, 100);
        Assert.All(eyes, e => Assert.True(Covered(e)));
    }

    [Fact]
    public void Officer_CarriesTheAnchorsHisBehaviourUses()
    {
        var officer = Load("officer").Transform;

        Assert.NotNull(officer.Find(RightHand + "/CupAnchor"));
        var bat = officer.Find(RightHand + "/BatHolder")!.GameObject;
        // The bat is there but hidden, so its meshes are found only with includeInactive.
        Assert.False(bat.ActiveSelf);
        var batMeshes = new List<MeshRenderer>();
        bat.GetComponentsInChildren(batMeshes, includeInactive: true);
        Assert.NotEmpty(batMeshes);
        var ray = officer.Find(Head + "/EyePoint/VisionRay")!;
        var cone = ray.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Cone, cone.Mesh);
        Assert.True(cone.Material.Transparent && cone.Material.Color.A < 0.6f);
        // Where he faces, tipped down so the cone lands on the floor in front of him.
        var level = Vector3.Normalize(ray.Forward with { Y = 0f });
        // With the tilt removed, a dot product above 0.9 keeps the ray within about 26 degrees of
        // straight ahead.
        Assert.True(Vector3.Dot(level, Vector3.UnitZ) > 0.9f, "the ray looks where he faces");
        // The Y of a unit vector is the sine of its tilt, so this allows roughly 6 to 44 degrees
        // downward.
        Assert.InRange(ray.Forward.Y, -0.7f, -0.1f);
        Assert.NotNull(officer.Find(Head + "/FxPivot"));
    }

    /// <summary>
    /// A matrix with a zero scale has no inverse. Throwing stops the test there, where the result
    /// would otherwise be full of NaN and each comparison with it false.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : throw new InvalidOperationException("singular");
}
