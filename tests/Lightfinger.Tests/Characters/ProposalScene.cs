/*
 * Builds a started one-level game around the proposal and gives the tests short handles on its
 * parts. Started runs the constructor, which hands Build and the camera poses to GameFlowFixture,
 * and then starts the game, so a test receives a scene already in play. The properties look their
 * objects up in the live level on each access. The child names given in Build are the keys that
 * Shown searches by, so the two must agree. The fixture is owned here and must be released through
 * Dispose.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

/// <summary>
/// A one-level game whose level stages the proposal: the kneeling man (animator, body, scene component),
/// the woman's animator, both rings and the three effects, with the camera's two poses. The ring is
/// stolen by reporting its target, as the ring item does.
/// </summary>
internal sealed class ProposalScene : IDisposable
{
    public static readonly Vector3 ProposingPos = new(3, 2, 4);
    public static readonly Vector3 GameplayPos = new(0, 8, -7);

    private ProposalScene(bool withWoman)
    {
        F = GameFlowFixture.Started(
            levelCount: 1,
            configureLevel: (c, _) => Build(c, withWoman),
            configureCamera: camera =>
            {
                camera.cameraScenePositions.Add(new CameraScenePosition { scenePosType = ScenePosType.Gameplay, pos = GameplayPos, rot = new Vector3(56, 0, 0) });
                camera.cameraScenePositions.Add(new CameraScenePosition { scenePosType = ScenePosType.Proposing, pos = ProposingPos, rot = new Vector3(10, -30, 0) });
            });
    }

    public GameFlowFixture F { get; }

    public CharacterController_SC3 Scene => F.Level.GameObject.GetComponentInChildren<CharacterController_SC3>()!;

    public Animator Man => Scene.GameObject.GetComponent<Animator>()!;

    /// <summary>
    /// Null when the scene was built with withWoman false, because the ! only quiets the compiler.
    /// </summary>
    public Animator Woman => Scene.womanAnimator!;

    public static ProposalScene Started(bool withWoman = true)
    {
        var scene = new ProposalScene(withWoman);
        scene.F.Game.StartGame();
        return scene;
    }

    public void StealTheRing() => F.Levels._OnTargetAchivedActionCall();

    public bool Shown(string name) => F.Level.Transform.Find(name)!.GameObject.ActiveSelf;

    public void Dispose() => F.Dispose();

    private static void Build(LevelController level, bool withWoman)
    {
        // Keeps the reported target from winning the level by itself: the game is still Started
        // after StealTheRing, and the slap is what wins.
        level.waitScenarioForWinCondition = true;
        var root = level.GameObject;
        var man = root.CreateChild("Man");
        man.AddComponent<Animator>();
        man.AddComponent<BoxCollider>();
        var body = man.AddComponent<RigidBody>();
        // With no gravity he does not fall, so the velocity read after the slap comes from the
        // blow.
        body.UseGravity = false;
        var scene = man.AddComponent<CharacterController_SC3>();
        scene.characterBody = body;
        scene.impactForce = 4f;
        scene.impactDirection = new Vector3(1, 0, 0);
        // His ring starts visible and the other objects start hidden, so each change the scene
        // makes can be seen through Shown.
        scene.manRing = root.CreateChild("Man Ring");
        scene.womanRing = Hidden(root, "Woman Ring");
        scene.slapEffect = Hidden(root, "Slap");
        scene.cryEffect = Hidden(root, "Tears");
        scene.wtfEffect = Hidden(root, "Wtf");
        if (withWoman)
        {
            scene.womanAnimator = root.CreateChild("Woman").AddComponent<Animator>();
        }
    }

    private static GameObject Hidden(GameObject root, string name)
    {
        var obj = root.CreateChild(name);
        obj.SetActive(false);
        return obj;
    }
}
