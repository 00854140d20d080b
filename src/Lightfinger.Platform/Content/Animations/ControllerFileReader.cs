/*
 * Builds an AnimatorController from the parsed tree of a controller file, turning the names
 * written in it into indices and ids. The order of reading matters: parameters go first into a
 * shared list, because state speeds and transition conditions look them up there, and within a
 * layer the states come before the default state and the transitions that name them. Clips are
 * fetched through the loadClip delegate once isInside has accepted the name. Problems go to the
 * shared values reader, and reading goes on after most of them so that one pass reports many;
 * layers and the controller are built only if the error count did not grow. A layer that read
 * without errors is also checked by TransitionTraps.
 */
using Lightfinger.Platform.Animation;

namespace Lightfinger.Platform.Content.Animations;

/// <summary>What loading a clip named by a controller gave: the clip (null when broken) or no such file.</summary>
internal readonly record struct ClipLookup(AnimationClip? Clip, bool Missing);

/// <summary>Whether a content name may be loaded; false after reporting it at the site where it is written.</summary>
internal delegate bool ContentNameCheck(string name, ContentValueReader reader, ValueSite site, int line);

/// <summary>
/// Reads a controller file: <c>{ "kind": "controller", "parameters": [ { "name", "type", "default" } ],
/// "layers": [ { "name", "weight", "mask", "ikPass", "defaultState", "states": [ { "name", "clip", "speed",
/// "speedParameter" } ], "transitions": [ { "from", "to", "when": [ { "parameter", "equals" | "greater" | "less" } ],
/// "exitTime", "fade" } ] } ] }</c>. Every problem is one error; a controller with errors is not built. A
/// state whose clip file is broken plays nothing (the clip's own file reports why).
/// </summary>
internal sealed class ControllerFileReader(ContentValueReader values, Func<string, ClipLookup> loadClip, ContentNameCheck isInside)
{
    /// <summary>Written as a transition's "from": any state of the layer.</summary>
    public const string AnyState = "*";

    /// <summary>
    /// Keys allowed at each level, handed to CheckKeys. "kind" is listed although nothing in this
    /// class reads it.
    /// </summary>
    private static readonly string[] ControllerKeys = ["kind", "parameters", "layers"];
    private static readonly string[] ParameterKeys = ["name", "type", "default"];
    private static readonly string[] LayerKeys = ["name", "weight", "mask", "ikPass", "defaultState", "states", "transitions"];
    private static readonly string[] StateKeys = ["name", "clip", "speed", "speedParameter"];
    private static readonly string[] TransitionKeys = ["from", "to", "when", "exitTime", "fade"];
    private static readonly string[] ConditionKeys = ["parameter", "equals", "greater", "less"];

    /// <summary>The most parameters, layers, states a layer and transitions a layer a controller may have (the game's have 7, 1, 11 and 46).</summary>
    public const int MaxParameters = 256, MaxLayers = 32, MaxStates = 256, MaxTransitions = 1024;

    private readonly AnimationNodes _nodes = new(values);
    /// <summary>
    /// Filled by ReadParameter and searched by ParameterOfType. It is not cleared, so a reader
    /// serves one controller: a second Read would still see the first one's parameters and report
    /// shared names as repeated.
    /// </summary>
    private readonly List<AnimatorParameter> _parameters = [];

    public AnimatorController? Read(string name, ContentNode root)
    {
        var before = values.Errors.Count;
        _nodes.CheckKeys(root, "", ControllerKeys);
        var parameters = _nodes.OptionalList(root, "parameters", "", MaxParameters) ?? [];
        for (var i = 0; i < parameters.Count; i++)
        {
            ReadParameter(parameters[i], $"parameters[{i}]");
        }

        var layers = new List<AnimatorLayer>();
        var layerNodes = _nodes.OptionalList(root, "layers", "", MaxLayers);
        if (layerNodes is { Count: 0 })
        {
            // When the key is absent there is no node to point at, so the error is placed at the
            // root instead.
            values.Fail(AnimationNodes.Site("layers"), root.Get("layers") ?? root, "at least one layer (the base layer)");
        }

        for (var i = 0; i < (layerNodes?.Count ?? 0); i++)
        {
            // The first layer is the base layer, which changes two defaults in ReadLayer: its name
            // and its ikPass.
            if (ReadLayer(layerNodes![i], $"layers[{i}]", i == 0) is { } layer)
            {
                layers.Add(layer);
            }
        }

        // The parameters are copied into the controller, so it does not share this reader's list.
        return values.Errors.Count == before ? new AnimatorController(name, [.. _parameters], layers) : null;
    }

    private void ReadParameter(ContentNode node, string field)
    {
        if (_nodes.Object(node, field, "a parameter: an object with name and type") is null)
        {
            return;
        }

        _nodes.CheckKeys(node, field, ParameterKeys);
        var name = _nodes.RequiredName(node, "name", field, "a parameter name");
        var typeName = _nodes.RequiredName(node, "type", field, "\"float\", \"bool\" or \"trigger\"");
        AnimatorParameterType? type = typeName switch
        {
            "float" => AnimatorParameterType.Float,
            "bool" => AnimatorParameterType.Bool,
            "trigger" => AnimatorParameterType.Trigger,
            _ => null,
        };
        if (typeName is not null && type is null)
        {
            values.Fail(AnimationNodes.Site(field + ".type"), node.Get("type")!, "\"float\", \"bool\" or \"trigger\"");
        }

        // Conditions find parameters by name, so a second one with the same name could not be
        // reached. The first stays in the list.
        if (name is not null && _parameters.Any(p => p.Name == name))
        {
            values.Error(AnimationNodes.Site(field + ".name"), node.Get("name")!.Line, $"expected parameter names unique, found a second \"{name}\"");
            return;
        }

        var defaultFloat = 0f;
        var defaultBool = false;
        var defaultNode = node.Get("default");
        // What a default may be depends on the type, so it is checked only when the type is known.
        if (defaultNode is not null && type is { } t)
        {
            if (t == AnimatorParameterType.Float)
            {
                defaultFloat = _nodes.Number(node, "default", field, 0) ?? 0;
            }
            else if (t == AnimatorParameterType.Bool)
            {
                defaultBool = _nodes.Bool(node, "default", field, false) ?? false;
            }
            else
            {
                values.Fail(AnimationNodes.Site(field + ".default"), defaultNode, "no default for a trigger (it starts unset)");
            }
        }

        // A parameter with an unknown type is left out, so states and conditions that name it are
        // reported as well.
        if (name is not null && type is not null)
        {
            _parameters.Add(new AnimatorParameter(name, type.Value, defaultFloat, defaultBool));
        }
    }

    /// <summary>
    /// Reads one layer, in an order its parts depend on: states first, then the default state and
    /// the transitions, which refer to states by index. Values that fail get a replacement, such as
    /// weight 1, only so that reading can go on; the error count at the end keeps such a layer from
    /// being built.
    /// </summary>
    private AnimatorLayer? ReadLayer(ContentNode node, string field, bool isBase)
    {
        if (_nodes.Object(node, field, "a layer: an object with states") is null)
        {
            return null;
        }

        var before = values.Errors.Count;
        _nodes.CheckKeys(node, field, LayerKeys);
        // An unnamed first layer is called "Base" and a later one takes its place in the file,
        // such as "layers[1]".
        var name = _nodes.OptionalString(node, "name", field, "a layer name") ?? (isBase ? "Base" : field);
        var weight = _nodes.Number(node, "weight", field, 1, 0, 1) ?? 1;
        // Absent, ikPass is true for the base layer and false for the others; the false after ??
        // stands in for a value that could not be read.
        var ikPass = _nodes.Bool(node, "ikPass", field, isBase) ?? false;
        var mask = new List<string>();
        var maskNodes = _nodes.OptionalList(node, "mask", field) ?? [];
        for (var i = 0; i < maskNodes.Count; i++)
        {
            if (maskNodes[i].Kind == ContentNodeKind.String)
            {
                mask.Add(maskNodes[i].Text!.Trim('/'));
            }
            else
            {
                values.Fail(AnimationNodes.Site($"{field}.mask[{i}]"), maskNodes[i], "a bone path (\"Hips/Spine\")");
            }
        }

        var states = new List<AnimatorState>();
        var stateNodes = _nodes.OptionalList(node, "states", field, MaxStates);
        if (stateNodes is { Count: 0 })
        {
            values.Fail(AnimationNodes.Site(field + ".states"), node.Get("states") ?? node, "at least one state");
        }

        stateNodes ??= [];
        for (var i = 0; i < stateNodes.Count; i++)
        {
            // The states read so far are passed in for the check on repeated names. A state that
            // fails is left out and shifts the indices after it, which does no harm because its
            // error already stops the layer.
            if (ReadState(stateNodes[i], $"{field}.states[{i}]", states) is { } state)
            {
                states.Add(state);
            }
        }

        // Without a "defaultState" the layer starts from its first state.
        var defaultState = 0;
        if (node.Get("defaultState") is { } defaultNode)
        {
            // A value that is not a string gets -1, the same as FindIndex gives for an unknown
            // name, so one report covers both.
            defaultState = defaultNode.Kind == ContentNodeKind.String ? states.FindIndex(s => s.Name == defaultNode.Text) : -1;
            if (defaultState < 0)
            {
                values.Fail(AnimationNodes.Site(field + ".defaultState"), defaultNode, "the name of a state of this layer");
            }
        }

        var transitions = new List<AnimatorTransition>();
        var transitionNodes = _nodes.OptionalList(node, "transitions", field, MaxTransitions) ?? [];
        for (var i = 0; i < transitionNodes.Count; i++)
        {
            if (ReadTransition(transitionNodes[i], $"{field}.transitions[{i}]", states) is { } transition)
            {
                transitions.Add(transition);
            }
        }

        // Find looks up states by the transitions' indices, so it needs both lists complete. Each
        // trap it finds adds an error, which is why the count is compared once more below.
        if (values.Errors.Count == before)
        {
            // Every transition was read, so their indices are those written.
            foreach (var (index, problem) in TransitionTraps.Find(states, transitions))
            {
                values.Error(AnimationNodes.Site($"{field}.transitions[{index}]"), transitionNodes[index].Line, problem);
            }
        }

        return values.Errors.Count == before
            ? new AnimatorLayer(name, weight, [.. mask], ikPass, [.. states], defaultState, [.. transitions])
            : null;
    }

    private AnimatorState? ReadState(ContentNode node, string field, List<AnimatorState> earlier)
    {
        if (_nodes.Object(node, field, "a state: an object with a name") is null)
        {
            return null;
        }

        _nodes.CheckKeys(node, field, StateKeys);
        var name = _nodes.RequiredName(node, "name", field, "a state name");
        // Transitions and "defaultState" find a state by name and take the first match, so a
        // second state with that name could not be reached.
        if (name is not null && earlier.Any(s => s.Name == name))
        {
            values.Error(AnimationNodes.Site(field + ".name"), node.Get("name")!.Line, $"expected state names unique in a layer, found a second \"{name}\"");
            return null;
        }

        var speed = _nodes.Number(node, "speed", field, 1, 0, 100);
        AnimationClip? clip = null;
        var clipName = _nodes.OptionalString(node, "clip", field, "a clip name (\"animations/officer/walk\")");
        // A state without a clip is allowed and keeps a null clip.
        if (clipName is not null)
        {
            // This check must stay ahead of loadClip, so that a refused name is not loaded. It has
            // reported the problem itself by the time it returns false.
            if (!isInside(clipName, values, AnimationNodes.Site(field + ".clip"), node.Get("clip")!.Line))
            {
                return null;
            }

            var found = loadClip(clipName);
            // Only a missing file is an error of this controller. A broken one comes back with
            // Missing false and a null Clip, and the state is kept.
            if (found.Missing)
            {
                values.Error(AnimationNodes.Site(field + ".clip"), node.Get("clip")!.Line, $"expected the name of a clip file (\"animations/officer/walk\"), found \"{clipName}\", no such file");
                return null;
            }

            clip = found.Clip;
        }

        int? speedParameter = null;
        if (node.Get("speedParameter") is { } speedNode)
        {
            speedParameter = ParameterOfType(speedNode, field + ".speedParameter", AnimatorParameterType.Float)?.Id;
            // Null here means the parameter was written but is unknown or not a float, which
            // ParameterOfType has reported. An absent "speedParameter" does not get this far and
            // leaves null as a valid value.
            if (speedParameter is null)
            {
                return null;
            }
        }

        return name is null || speed is null ? null : new AnimatorState(name, clip, speed.Value, speedParameter);
    }

    private AnimatorTransition? ReadTransition(ContentNode node, string field, List<AnimatorState> states)
    {
        if (_nodes.Object(node, field, "a transition: an object with from, to") is null)
        {
            return null;
        }

        _nodes.CheckKeys(node, field, TransitionKeys);
        var from = StateIndex(node, "from", field, states, allowAny: true);
        var to = StateIndex(node, "to", field, states, allowAny: false);
        // Null can mean absent or unreadable, so the checks below ask the node again to tell the
        // two apart.
        var exitTime = node.Get("exitTime") is null ? (float?)null : _nodes.Number(node, "exitTime", field, 0, 0, 1000);
        var fade = _nodes.Number(node, "fade", field, 0, 0, 60);
        var conditions = new List<AnimatorCondition>();
        var when = _nodes.OptionalList(node, "when", field);
        // A null list means "when" itself could not be read. Starting from false then keeps the
        // check for missing conditions from reporting the same transition twice.
        var ok = when is not null;
        for (var i = 0; i < (when?.Count ?? 0); i++)
        {
            if (ReadCondition(when![i], $"{field}.when[{i}]") is { } condition)
            {
                conditions.Add(condition);
            }
            else
            {
                ok = false;
            }
        }

        // The last test matters for an exit time that was written but refused: -1 lies outside 0
        // to 1000 and gives null, but it has its own error and must not also be reported as
        // absent.
        if (ok && conditions.Count == 0 && exitTime is null && node.Get("exitTime") is null)
        {
            values.Fail(AnimationNodes.Site(field + ".when"), node, "conditions or an exitTime (a transition without either would fire every frame)");
            return null;
        }

        return ok && from is not null && to is not null && fade is not null && (exitTime is not null || node.Get("exitTime") is null)
            ? new AnimatorTransition(from.Value, to.Value, [.. conditions], exitTime, fade.Value)
            : null;
    }

    /// <summary>
    /// Gives the state's position in the layer, -1 for any state, or null after reporting a
    /// problem. TransitionTraps relies on the negative value for "any state". As a "to", "*" gets
    /// no special meaning and is looked up like other names.
    /// </summary>
    private int? StateIndex(ContentNode node, string key, string field, List<AnimatorState> states, bool allowAny)
    {
        var name = _nodes.RequiredName(node, key, field, allowAny ? "a state name or \"*\" (any state)" : "a state name");
        if (name is null)
        {
            return null;
        }

        if (allowAny && name == AnyState)
        {
            return -1;
        }

        var index = states.FindIndex(s => s.Name == name);
        if (index < 0)
        {
            values.Fail(AnimationNodes.Site(field + "." + key), node.Get(key)!, $"a state of this layer ({string.Join(", ", states.Select(s => s.Name))})");
            return null;
        }

        return index;
    }

    /// <summary>
    /// Works out from the test key which parameter type the condition needs, then requires the
    /// named parameter to be of that type. For example, "greater": 0.5 needs a float and gives
    /// Greater with threshold 0.5, "equals": false needs a bool and gives IfNot, and no test key
    /// needs a trigger and gives If.
    /// </summary>
    private AnimatorCondition? ReadCondition(ContentNode node, string field)
    {
        if (_nodes.Object(node, field, "a condition: { \"parameter\": name } for a trigger, with \"equals\": true/false for a bool, \"greater\"/\"less\": n for a float") is null)
        {
            return null;
        }

        _nodes.CheckKeys(node, field, ConditionKeys);
        var equals = node.Get("equals");
        var greater = node.Get("greater");
        var less = node.Get("less");
        var wanted = equals is not null ? AnimatorParameterType.Bool
            : greater is not null || less is not null ? AnimatorParameterType.Float
            : AnimatorParameterType.Trigger;
        // A condition holds one mode and one threshold, so "greater" and "less" together count 2
        // and are refused. A range is written as two conditions on the same parameter.
        if ((equals is not null ? 1 : 0) + (greater is not null ? 1 : 0) + (less is not null ? 1 : 0) > 1)
        {
            values.Fail(AnimationNodes.Site(field), node, "one test per condition (equals, greater or less)");
            return null;
        }

        if (node.Get("parameter") is not { } parameterNode)
        {
            values.Fail(AnimationNodes.Site(field + ".parameter"), node, "a parameter name");
            return null;
        }

        if (ParameterOfType(parameterNode, field + ".parameter", wanted) is not { } parameter)
        {
            return null;
        }

        switch (wanted)
        {
            case AnimatorParameterType.Bool:
                // The key is known to be there, so null means its value is not a bool, not that it
                // is absent.
                var value = _nodes.Bool(node, "equals", field, true);
                return value is null ? null : new AnimatorCondition(parameter.Id, wanted, value.Value ? ConditionMode.If : ConditionMode.IfNot, 0);
            case AnimatorParameterType.Float:
                var key = greater is not null ? "greater" : "less";
                var threshold = _nodes.Number(node, key, field, 0);
                return threshold is null ? null
                    : new AnimatorCondition(parameter.Id, wanted, greater is not null ? ConditionMode.Greater : ConditionMode.Less, threshold.Value);
            default:
                return new AnimatorCondition(parameter.Id, wanted, ConditionMode.If, 0);
        }
    }

    /// <summary>
    /// Finds a parameter by its exact name and checks its type, for both state speeds and
    /// conditions. An unknown name and a wrong type are reported differently, and null is returned
    /// for either, so callers add no error of their own.
    /// </summary>
    private AnimatorParameter? ParameterOfType(ContentNode node, string field, AnimatorParameterType wanted)
    {
        var site = AnimationNodes.Site(field);
        var parameter = node.Kind == ContentNodeKind.String ? _parameters.Find(p => p.Name == node.Text) : null;
        if (parameter is null)
        {
            var names = string.Join(", ", _parameters.Select(p => p.Name));
            values.Fail(site, node, $"a parameter of this controller ({(names.Length > 0 ? names : "it has none")})");
            return null;
        }

        if (parameter.Type != wanted)
        {
            // The end of the field path tells a state's speed from a condition, whose field ends
            // in ".parameter"; renaming the field in ReadState would change this message. A bool
            // "armed" tested with "greater" gives: expected a float parameter ("greater" and
            // "less" test a float), found "armed", a bool.
            var test = field.EndsWith("speedParameter", StringComparison.Ordinal) ? "a speed parameter is a float" : wanted switch
            {
                AnimatorParameterType.Bool => "\"equals\" tests a bool",
                AnimatorParameterType.Float => "\"greater\" and \"less\" test a float",
                _ => "a condition with no test is a trigger",
            };
            values.Error(site, node.Line, $"expected a {Lower(wanted)} parameter ({test}), found \"{parameter.Name}\", a {Lower(parameter.Type)}");
            return null;
        }

        return parameter;
    }

    /// <summary>
    /// Gives the same words a file uses for "type", such as "float", so messages match what the
    /// user writes.
    /// </summary>
    private static string Lower(AnimatorParameterType type) => type.ToString().ToLowerInvariant();
}
