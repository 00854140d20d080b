/*
 * Turns the playback of a controller's layers into bone values through a flat array of channels.
 * Bind resolves each track once to a channel index, so that Evaluate and Write work on indices and
 * need no bone lookups. Evaluate fills _pose from the channel defaults and lets the layers change
 * it in order, each building its own result in _layerPose first; Write then hands _pose to the
 * bones. The controller and playbacks given to Evaluate must match the controller that was bound,
 * because the index maps follow its layer, state and track order.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Platform.Animation;

/// <summary>
/// A controller's tracks bound to one animator's bones: one channel per animated (bone, property),
/// with the value it had when bound. Each evaluation starts every channel from that value, lets each
/// layer blend in the clips it plays (cross-fades and layer weights), then writes only what changed.
/// Allocates only when bound.
/// </summary>
internal sealed class AnimatorPose
{
    private readonly Channel[] _channels;
    /// <summary>
    /// The result so far, by channel: during Evaluate it holds what the layers already applied have
    /// made.
    /// </summary>
    private readonly Vector4[] _pose;
    /// <summary>
    /// Scratch for the layer being evaluated. Only channels that Reset has touched hold meaningful
    /// values; the others may be left from another layer or frame.
    /// </summary>
    private readonly Vector4[] _layerPose;
    /// <summary>
    /// The last stamp each channel was marked with. Comparing it with a fresh number tells whether
    /// a channel was handled in the current step, without clearing an array.
    /// </summary>
    private readonly int[] _stamp;
    /// <summary>
    /// Indexed by layer, state and track; gives the channel, or -1 for a track that could not be
    /// bound.
    /// </summary>
    private readonly int[][][] _stateChannels;
    /// <summary>
    /// Indexed by layer and channel.
    /// </summary>
    private readonly bool[][] _inMask;
    /// <summary>
    /// Raised before use, so the first stamp is 1 and differs from the zeros _stamp starts with.
    /// </summary>
    private int _stampCounter;

    private AnimatorPose(Channel[] channels, int[][][] stateChannels, bool[][] inMask)
    {
        _channels = channels;
        _stateChannels = stateChannels;
        _inMask = inMask;
        _pose = new Vector4[channels.Length];
        _layerPose = new Vector4[channels.Length];
        _stamp = new int[channels.Length];
    }

    /// <summary>
    /// Binds every track of every state of <paramref name="controller"/> below <paramref name="root"/>; a
    /// track whose bone or renderer is missing is left out and described in <paramref name="missing"/>.
    /// </summary>
    public static AnimatorPose Bind(Transform root, AnimatorController controller, List<string> missing)
    {
        var channels = new List<Channel>();
        // Shared by all layers and states, so tracks that animate the same property of the same
        // bone meet in one channel. Blending between states and layers depends on that.
        var byKey = new Dictionary<(string, TrackProperty, int, string), int>();
        var stateChannels = new int[controller.Layers.Count][][];
        for (var l = 0; l < controller.Layers.Count; l++)
        {
            var states = controller.Layers[l].States;
            stateChannels[l] = new int[states.Count][];
            for (var s = 0; s < states.Count; s++)
            {
                var tracks = states[s].Clip?.Tracks ?? [];
                var map = new int[tracks.Count];
                for (var k = 0; k < tracks.Count; k++)
                {
                    map[k] = ChannelOf(root, tracks[k], channels, byKey);
                    // The same bad track often recurs in several states, so each description is
                    // listed once.
                    if (map[k] < 0 && Content.Animations.AnimatorBindingCheck.TrackProblem(root, tracks[k]) is { } problem
                        && !missing.Contains(problem))
                    {
                        missing.Add(problem);
                    }
                }

                stateChannels[l][s] = map;
            }
        }

        // Has to follow the loop above: the masks are sized by the full channel list. The base
        // layer ignores its mask. An entry "Spine" covers "Spine" and "Spine/Chest" but not
        // "Spine2", since a slash must follow the name.
        var inMask = new bool[controller.Layers.Count][];
        for (var l = 0; l < controller.Layers.Count; l++)
        {
            var mask = controller.Layers[l].Mask;
            inMask[l] = channels.Select(c => l == 0 || mask.Count == 0 || mask.Any(m => InMask(c.Path, m))).ToArray();
        }

        return new AnimatorPose([.. channels], stateChannels, inMask);
    }

    /// <summary>Whether <paramref name="path"/> is a bone a mask entry <paramref name="masked"/> covers (itself or below it).</summary>
    public static bool InMask(string path, string masked) =>
        masked.Length == 0 || path == masked || (path.Length > masked.Length && path.StartsWith(masked, StringComparison.Ordinal) && path[masked.Length] == '/');

    /// <summary>Computes the pose of every layer's playback into the channels.</summary>
    public void Evaluate(AnimatorController controller, LayerPlayback[] layers)
    {
        // Without this restart, a channel animated only by a state no longer playing would keep
        // its last value instead of returning to the default.
        for (var i = 0; i < _channels.Length; i++)
        {
            _pose[i] = _channels[i].Default;
        }

        for (var l = 0; l < layers.Length; l++)
        {
            // The base layer counts in full whatever its stored weight. Other layers at weight 0
            // are skipped, which leaves the result of the layers below as it is.
            var weight = l == 0 ? 1f : layers[l].Weight;
            if (weight > 0f)
            {
                EvaluateLayer(controller.Layers[l], l, layers[l], weight);
            }
        }
    }

    /// <summary>Writes every channel whose value differs from its bone's.</summary>
    public void Write()
    {
        for (var i = 0; i < _channels.Length; i++)
        {
            _channels[i].Write(_pose[i]);
        }
    }

    /// <summary>
    /// Works in three steps: the outgoing clip is written to the scratch, the incoming clip is
    /// blended over it, and the outcome is applied to _pose by the layer's weight. _pose must stay
    /// unchanged until the last step, as the fades read it as the layers below.
    /// </summary>
    private void EvaluateLayer(AnimatorLayer layer, int index, LayerPlayback playback, float weight)
    {
        var mask = _inMask[index];
        var current = layer.States[playback.State];
        var currentMap = _stateChannels[index][playback.State];
        var fading = playback.IsFading;
        var previous = fading ? layer.States[playback.FromState] : null;
        // The empty map turns the loops over the outgoing state into no-ops when nothing fades.
        var previousMap = fading ? _stateChannels[index][playback.FromState] : [];
        var fade = playback.FadeWeight;

        // Start from what the layers below made of each channel this layer touches.
        Reset(previousMap, mask);
        // Channels that only the incoming state animates need a start value too: they fade in from
        // the layers below.
        Reset(currentMap, mask);
        if (previous?.Clip is { } previousClip)
        {
            // Playback time can lie beyond the clip's length, so it is converted before the tracks
            // are sampled.
            var time = previousClip.ClipTime(playback.FromTime);
            for (var k = 0; k < previousMap.Length; k++)
            {
                if (previousMap[k] >= 0 && mask[previousMap[k]])
                {
                    _layerPose[previousMap[k]] = previousClip.Tracks[k].Evaluate(time);
                }
            }
        }

        // Marks the channels the incoming clip sets. If the old state animates channels 0 and 1
        // and the new one 1 and 2, then 1 and 2 are stamped, and the last fade loop handles only
        // 0.
        var stamp = ++_stampCounter;
        if (current.Clip is { } clip)
        {
            var time = clip.ClipTime(playback.Time);
            for (var k = 0; k < currentMap.Length; k++)
            {
                var c = currentMap[k];
                if (c >= 0 && mask[c])
                {
                    var value = clip.Tracks[k].Evaluate(time);
                    _layerPose[c] = fading ? AnimationValues.Blend(_channels[c].Property, _layerPose[c], value, fade) : value;
                    _stamp[c] = stamp;
                }
            }
        }

        // What only the state fading out animates fades back to the layers below.
        for (var k = 0; k < previousMap.Length; k++)
        {
            var c = previousMap[k];
            if (c >= 0 && mask[c] && _stamp[c] != stamp)
            {
                _layerPose[c] = AnimationValues.Blend(_channels[c].Property, _layerPose[c], _pose[c], fade);
            }
        }

        // A new number is needed because the incoming clip's channels already carry the first one
        // and Apply would skip them.
        var applied = ++_stampCounter;
        Apply(previousMap, mask, weight, applied);
        Apply(currentMap, mask, weight, applied);
    }

    private void Reset(int[] map, bool[] mask)
    {
        for (var k = 0; k < map.Length; k++)
        {
            if (map[k] >= 0 && mask[map[k]])
            {
                _layerPose[map[k]] = _pose[map[k]];
            }
        }
    }

    /// <summary>
    /// The stamp lets a channel found in both maps be applied once. At weight 0.5, a linear value
    /// going from 0 to 10 becomes 5; a second pass would make it 7.5.
    /// </summary>
    private void Apply(int[] map, bool[] mask, float weight, int stamp)
    {
        for (var k = 0; k < map.Length; k++)
        {
            var c = map[k];
            if (c >= 0 && mask[c] && _stamp[c] != stamp)
            {
                _stamp[c] = stamp;
                _pose[c] = weight >= 1f ? _layerPose[c] : AnimationValues.Blend(_channels[c].Property, _pose[c], _layerPose[c], weight);
            }
        }
    }

    /// <summary>
    /// Returns the existing channel for a key or creates one at the end of the list. Failures are
    /// stored as -1 as well, so a missing bone is searched for once per key. An empty path means
    /// the root itself.
    /// </summary>
    private static int ChannelOf(Transform root, AnimationTrack track, List<Channel> channels, Dictionary<(string, TrackProperty, int, string), int> byKey)
    {
        var key = (track.Path, track.Property, track.BlendShapeIndex, track.ColorProperty);
        if (byKey.TryGetValue(key, out var index))
        {
            return index;
        }

        var bone = track.Path.Length == 0 ? root : root.Find(track.Path);
        var channel = bone is null ? null : Channel.Create(bone, track);
        index = channel is null ? -1 : channels.Count;
        if (channel is not null)
        {
            channels.Add(channel);
        }

        byKey[key] = index;
        return index;
    }

    /// <summary>One animated property of one bone and the value it was bound with.</summary>
    private sealed class Channel
    {
        private Transform _bone = null!;
        /// <summary>
        /// Set only for blend-shape channels, as _renderer is only for colour channels; Create
        /// refuses a channel whose renderer is missing, so Read and Write can rely on it.
        /// </summary>
        private SkinnedMeshRenderer? _skin;
        private MeshRenderer? _renderer;
        private int _index;
        private string _color = "";

        public string Path { get; private init; } = "";

        public TrackProperty Property { get; private init; }

        /// <summary>
        /// The value the bone had at binding. A rebind reads it anew, so it takes whatever the
        /// bones hold at that moment.
        /// </summary>
        public Vector4 Default { get; private set; }

        public static Channel? Create(Transform bone, AnimationTrack track)
        {
            var channel = new Channel { Path = track.Path, Property = track.Property };
            channel._bone = bone;
            channel._index = track.BlendShapeIndex;
            channel._color = track.ColorProperty;
            channel._skin = track.Property == TrackProperty.BlendShape ? bone.GameObject.GetComponent<SkinnedMeshRenderer>() : null;
            channel._renderer = track.Property == TrackProperty.Color ? bone.GameObject.GetComponent<MeshRenderer>() : null;
            if ((track.Property == TrackProperty.BlendShape && channel._skin is null) || (track.Property == TrackProperty.Color && channel._renderer is null))
            {
                return null;
            }

            channel.Default = channel.Read();
            return channel;
        }

        /// <summary>
        /// Compares before setting, so a bone already at its value is not touched; blend-shape
        /// weights are set without that test. A new TrackProperty needs its own case here and in
        /// Read, since the default branch treats it as a colour and uses _renderer.
        /// </summary>
        public void Write(Vector4 v)
        {
            switch (Property)
            {
                case TrackProperty.Position:
                    var p = new Vector3(v.X, v.Y, v.Z);
                    if (_bone.LocalPosition != p)
                    {
                        _bone.LocalPosition = p;
                    }

                    break;
                case TrackProperty.Rotation:
                    // A blended or sampled vector need not have unit length, which a rotation
                    // requires.
                    var q = Quaternion.Normalize(AnimationValues.ToQuaternion(v));
                    if (_bone.LocalRotation != q)
                    {
                        _bone.LocalRotation = q;
                    }

                    break;
                case TrackProperty.Scale:
                    var s = new Vector3(v.X, v.Y, v.Z);
                    if (_bone.LocalScale != s)
                    {
                        _bone.LocalScale = s;
                    }

                    break;
                case TrackProperty.Active:
                    // On and off are stored as 1 and 0, so a blend between them switches at the
                    // halfway point: 0.4 is inactive, 0.5 active.
                    var active = v.X >= 0.5f;
                    if (_bone.GameObject.ActiveSelf != active)
                    {
                        _bone.GameObject.SetActive(active);
                    }

                    break;
                case TrackProperty.BlendShape:
                    _skin!.SetBlendShapeWeight(_index, v.X);
                    break;
                default:
                    var color = new Color(v.X, v.Y, v.Z, v.W);
                    if (_renderer!.Material.GetColor(_color) != color)
                    {
                        _renderer.Material.SetColor(_color, color);
                    }

                    break;
            }
        }

        /// <summary>
        /// Must use the same component layout as Write, or the defaults would come back as
        /// different values.
        /// </summary>
        private Vector4 Read() => Property switch
        {
            TrackProperty.Position => new Vector4(_bone.LocalPosition, 0),
            TrackProperty.Rotation => AnimationValues.ToVector(_bone.LocalRotation),
            TrackProperty.Scale => new Vector4(_bone.LocalScale, 0),
            TrackProperty.Active => new Vector4(_bone.GameObject.ActiveSelf ? 1 : 0, 0, 0, 0),
            TrackProperty.BlendShape => new Vector4(_skin!.GetBlendShapeWeight(_index), 0, 0, 0),
            _ => ToVector(_renderer!.Material.GetColor(_color)),
        };

        private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    }
}
