using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Platform.Content.Animations;

/// <summary>
/// Checks what clips need of the animators that play them: a bone at every track's path (with a
/// skinned mesh for a blend shape, a mesh renderer for a colour) and, on the animator's object, the
/// component every event calls. Each problem is one error of the clip file, reported once however many
/// animators share the clip. In play the same problems are warnings and the rest of the clip plays.
/// </summary>
internal sealed class AnimatorBindingCheck(Func<string, string> fileLabel)
{
    private readonly HashSet<(AnimationClip, int, bool)> _reported = [];
    private readonly List<Animator> _animators = [];

    /// <summary>Adds to <paramref name="errors"/> the problems of every animator in <paramref name="root"/>'s tree.</summary>
    public void Check(GameObject root, string owner, List<ContentError> errors)
    {
        _animators.Clear();
        root.GetComponentsInChildren(_animators, includeInactive: true);
        foreach (var animator in _animators)
        {
            foreach (var layer in animator.Controller?.Layers ?? [])
            {
                foreach (var state in layer.States)
                {
                    if (state.Clip is { } clip)
                    {
                        CheckClip(animator, clip, owner, errors);
                    }
                }
            }
        }
    }

    /// <summary>Why <paramref name="track"/> cannot bind below <paramref name="animatorObject"/>, or null.</summary>
    public static string? TrackProblem(Transform animatorObject, AnimationTrack track)
    {
        var bone = track.Path.Length == 0 ? animatorObject : animatorObject.Find(track.Path);
        return bone is null ? $"no \"{track.Path}\" below {animatorObject.GameObject.GetPath()}"
            : track.Property == TrackProperty.BlendShape && bone.GameObject.GetComponent<SkinnedMeshRenderer>() is null ? $"\"{track.Path}\" without a SkinnedMeshRenderer for its blend shape"
            : track.Property == TrackProperty.Color && bone.GameObject.GetComponent<MeshRenderer>() is null ? $"\"{track.Path}\" without a mesh renderer for its colour"
            : null;
    }

    private void CheckClip(Animator animator, AnimationClip clip, string owner, List<ContentError> errors)
    {
        var where = $"(animator {animator.GameObject.GetPath()} of {owner})";
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var track = clip.Tracks[i];
            if (TrackProblem(animator.Transform, track) is { } problem && _reported.Add((clip, i, true)))
            {
                errors.Add(new ContentError(fileLabel(clip.Name), track.Line, "", $"tracks[{i}].path", $"expected a bone below the animator {where}, found {problem}"));
            }
        }

        for (var i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            if (EventBinding.FindComponent(animator.GameObject, e.ComponentType) is null && _reported.Add((clip, i, false)))
            {
                errors.Add(new ContentError(fileLabel(clip.Name), e.Line, "", $"events[{i}].component",
                    $"expected a {e.ComponentType} on the animator's object {where}, found none"));
            }
        }
    }
}
