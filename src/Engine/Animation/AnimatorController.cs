/*
 * Reads animator state machines from JSON content files into linked definition objects.
 * AnimatorControllerLibrary.Load looks in the current runtime's cache, then hands the file text to
 * AnimatorController.Parse, whose nested Parser walks the JSON and builds parameters, layers,
 * states, transitions, tracks, events and behaviours. Names are resolved while parsing, so the
 * result refers to states and parameters by array index, with hash dictionaries for lookups by
 * name hash. The first broken format rule throws, and Parse turns that into a logged error and
 * null. Order matters: parameters come before the layers that test them, and a state's transitions
 * before the LayerDef that derives flags from them. Behaviour field values are converted at parse
 * time through FieldValues and written into new instances by BehaviourDef.Create.
 */
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Engine;

/// <summary>
/// The member names are also the spellings accepted in a parameter's "type", matched with case, so
/// renaming one stops existing files from loading. Bool and Trigger share the If and IfNot
/// conditions, while Float and Int share the other modes.
/// </summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>
/// Parsed by member name from a condition's "mode", with case. ReadConditions sorts the modes into
/// two groups, so a new mode counts as numeric unless it is added to the If and IfNot test there.
/// </summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// An animator controller: parameters and layers of states with transitions, tracks, events and state behaviours.
/// Read-only once parsed and shared by every animator that uses it.
/// </summary>
/// <remarks>
/// File format (<c>content/Animations/&lt;Name&gt;.json</c>):
/// <code>
/// { "parameters": [ { "name": "Death", "type": "Trigger" }, { "name": "AttackState", "type": "Int", "default": 0 } ],
///   "layers": [ { "defaultState": "Idle",
///     "states": [ { "name": "Idle", "length": 1.0, "loop": true },
///                 { "name": "death", "length": 0.8, "speed": 1.0,
///                   "tracks": [ { "path": "Content", "property": "localScale", "keys": [[0, [1,1,1]], [0.8, [0,0,0]]] } ],
///                   "events": [ { "time": 0.5, "function": "TriggerWithId", "string": "Finish" } ],
///                   "behaviours": [ { "type": "SomeRegisteredBehaviour", "_field": "value" } ] } ],
///     "transitions": [ { "from": "Any", "to": "death", "conditions": [ { "param": "Death", "mode": "If" } ] },
///                      { "from": "death", "to": "Idle", "exitTime": 1.0 } ] } ] }
/// </code>
/// Parameter types: Float, Int, Bool, Trigger. Track properties: localPosition, localScale, localEulerAngles (also
/// localRotation), active, alpha (an <see cref="IAlphaTarget"/> on the object), fill (an <see cref="IFillTarget"/>);
/// "path" names a descendant ("" or absent: the animator's own object); vector keys take [x, y, z] or one number for
/// all three. Event arguments: "string", "int" or "float" (at most one). Condition modes: If, IfNot (bools and
/// triggers), Greater, Less (ints and floats), Equals, NotEqual (ints and floats) with "threshold". A transition from
/// "Any" does not re-enter its own destination unless "canTransitionToSelf" is true. "exitTime" is a normalized time.
/// Any unknown member, unknown name or two names with the same hash is a load error.
/// </remarks>
public sealed class AnimatorController
{
    /// <summary>
    /// Maps a parameter's name hash to its position in Parameters. ConditionDef.Parameter holds the
    /// same positions, so Parameters must keep its order after parsing.
    /// </summary>
    private readonly Dictionary<int, int> _parameterIndex;

    /// <summary>
    /// Keeps the given arrays and dictionary without copying them. The caller must pass an index
    /// that matches the parameters array, which Parser.ReadParameters ensures by filling both in
    /// one loop.
    /// </summary>
    private AnimatorController(string name, ParameterDef[] parameters, LayerDef[] layers, Dictionary<int, int> parameterIndex)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        _parameterIndex = parameterIndex;
    }

    /// <summary>
    /// The name passed to Parse, which is the content path when the library loads the file. The
    /// JSON has no name of its own at the top level.
    /// </summary>
    public string Name { get; }

    public int LayerCount => Layers.Length;

    public int ParameterCount => Parameters.Length;

    internal ParameterDef[] Parameters { get; }

    internal LayerDef[] Layers { get; }

    /// <summary>Hashes already warned about by animators using this controller (missing parameters, states).</summary>
    internal HashSet<int> Warned { get; } = new();

    public bool HasParameter(int hash) => _parameterIndex.ContainsKey(hash);

    /// <summary>
    /// The unsigned comparison covers both ends of the range at once: layer -1 becomes 4294967295,
    /// which is not below the layer count, so the answer is false instead of an index exception.
    /// </summary>
    public bool HasState(int layer, int hash) => (uint)layer < (uint)Layers.Length && Layers[layer].StateIndex.ContainsKey(hash);

    /// <summary>
    /// Takes a position from 0 to ParameterCount - 1, not a name hash; a position outside that
    /// range throws.
    /// </summary>
    public string GetParameterName(int index) => Parameters[index].Name;

    public AnimatorParameterType GetParameterType(int index) => Parameters[index].Type;

    /// <summary>
    /// Gives the position in Parameters for a name hash, or -1 when no parameter has it. Test for
    /// -1 before indexing with the result.
    /// </summary>
    internal int FindParameter(int hash) => _parameterIndex.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Parses a controller file; on bad data logs an error naming <paramref name="nameForErrors"/> and returns null.</summary>
    public static AnimatorController? Parse(string json, string nameForErrors)
    {
        try
        {
            JObject root;
            // With date parsing off, a string that looks like a date stays a string token.
            // Otherwise it would become a Date token, and checks such as RequireString would
            // refuse it. Nesting deeper than 64 levels raises a JsonException, which is logged
            // below as bad JSON.
            using (var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 })
            {
                JToken token = JToken.ReadFrom(reader);
                root = token as JObject ?? throw new ControllerFormatException("the file is not a JSON object");
            }

            // A new Parser for each call, because it gathers the parameter table in its fields
            // while reading.
            return new Parser(nameForErrors).Read(root);
        }
        catch (ControllerFormatException e)
        {
            EngineLog.Error($"Animator controller '{nameForErrors}': {e.Message}");
        }
        catch (JsonException e)
        {
            EngineLog.Error($"Animator controller '{nameForErrors}': bad JSON: {e.Message}");
        }

        return null;
    }

    /// <summary>
    /// Marks a broken format rule, as opposed to broken JSON syntax, so that Parse can log its
    /// message without the "bad JSON" prefix.
    /// </summary>
    private sealed class ControllerFormatException : Exception
    {
        public ControllerFormatException(string message)
            : base(message)
        {
        }
    }

    /// <summary>
    /// Reads one file top down. The methods throw at the first problem, so no partly built
    /// controller is returned, and they pass a "where" text down so that the message names the
    /// layer, state or item at fault.
    /// </summary>
    private sealed class Parser
    {
        /// <summary>
        /// The key lists below are what CheckKeys accepts for each kind of object. A new member of
        /// the format must be added to its list as well as read, or files that use it fail to load.
        /// </summary>
        private static readonly string[] RootKeys = { "parameters", "layers" };
        private static readonly string[] ParameterKeys = { "name", "type", "default" };
        private static readonly string[] LayerKeys = { "name", "defaultState", "states", "transitions" };
        private static readonly string[] StateKeys = { "name", "length", "loop", "speed", "tracks", "events", "behaviours" };
        private static readonly string[] TrackKeys = { "path", "property", "keys" };
        private static readonly string[] EventKeys = { "time", "function", "string", "int", "float" };
        private static readonly string[] TransitionKeys = { "from", "to", "conditions", "exitTime", "canTransitionToSelf" };
        private static readonly string[] ConditionKeys = { "param", "mode", "threshold" };

        private readonly string _file;
        /// <summary>
        /// Filled by ReadParameters and read by ReadConditions, then handed over to the finished
        /// controller.
        /// </summary>
        private readonly Dictionary<int, int> _parameterIndex = new();
        private ParameterDef[] _parameters = Array.Empty<ParameterDef>();

        public Parser(string file)
        {
            _file = file;
        }

        /// <summary>
        /// Parameters are read and stored in _parameters before the layers, because ReadConditions
        /// resolves parameter names against them. With the order reversed, a file with conditions
        /// would fail with "does not exist".
        /// </summary>
        public AnimatorController Read(JObject root)
        {
            CheckKeys(root, RootKeys, "the file");
            _parameters = ReadParameters(root["parameters"]);
            JArray layers = root["layers"] as JArray ?? throw Fail("\"layers\" must be a non-empty array");
            if (layers.Count == 0)
            {
                throw Fail("\"layers\" must be a non-empty array");
            }

            var layerDefs = new LayerDef[layers.Count];
            for (int i = 0; i < layers.Count; i++)
            {
                layerDefs[i] = ReadLayer(layers[i] as JObject ?? throw Fail($"layer {i} is not an object"), i);
            }

            return new AnimatorController(_file, _parameters, layerDefs, _parameterIndex);
        }

        /// <summary>
        /// A missing or null "parameters" gives an empty array, so a controller without parameters
        /// is valid as long as no condition names one.
        /// </summary>
        private ParameterDef[] ReadParameters(JToken? token)
        {
            if (token == null || token.Type == JTokenType.Null)
            {
                return Array.Empty<ParameterDef>();
            }

            JArray array = token as JArray ?? throw Fail("\"parameters\" must be an array");
            var list = new ParameterDef[array.Count];
            // Remembers the name behind each hash, so that a clash can be reported either as a
            // repeated name or as two different names with one hash. Both must fail, since the
            // lookups go by hash alone.
            var names = new Dictionary<int, string>();
            for (int i = 0; i < array.Count; i++)
            {
                JObject p = array[i] as JObject ?? throw Fail($"parameter {i} is not an object");
                CheckKeys(p, ParameterKeys, $"parameter {i}");
                string name = RequireString(p, "name", $"parameter {i}");
                string typeName = RequireString(p, "type", $"parameter '{name}'");
                // Enum.TryParse also accepts numeric text: "1" would parse as Int, so a leading
                // digit is refused. A number such as "-5" does parse, but fails the IsDefined
                // test. Index 0 exists because RequireString refuses empty strings.
                if (!Enum.TryParse(typeName, ignoreCase: false, out AnimatorParameterType type) || !Enum.IsDefined(type) || char.IsDigit(typeName[0]))
                {
                    throw Fail($"parameter '{name}' has an unknown type '{typeName}'");
                }

                int hash = Animator.StringToHash(name);
                if (names.TryGetValue(hash, out string? other))
                {
                    throw Fail(other == name ? $"parameter '{name}' is declared twice" : $"parameters '{other}' and '{name}' have the same hash");
                }

                names[hash] = name;
                var def = new ParameterDef(name, hash, type);
                JToken? d = p["default"];
                // An explicit null counts as no default, which leaves the value at zero or false.
                if (d != null && d.Type != JTokenType.Null)
                {
                    switch (type)
                    {
                        case AnimatorParameterType.Float:
                            def.DefaultFloat = ReadFloat(d, $"parameter '{name}' default");
                            break;
                        case AnimatorParameterType.Int:
                            // The token must be written as an integer: 3 is accepted, but 3.0 is a
                            // Float token and is refused.
                            def.DefaultInt = d.Type == JTokenType.Integer ? d.Value<int>() : throw Fail($"parameter '{name}' default must be an integer");
                            break;
                        // Bool and Trigger both arrive here, so a trigger can also be declared as
                        // set from the start.
                        default:
                            def.DefaultBool = d.Type == JTokenType.Boolean ? d.Value<bool>() : throw Fail($"parameter '{name}' default must be true or false");
                            break;
                    }
                }

                _parameterIndex[hash] = i;
                list[i] = def;
            }

            return list;
        }

        /// <summary>
        /// Works in steps that depend on one another. The states are read first to give every name
        /// an index, since a transition may name a state declared later. Then the transitions are
        /// resolved and grouped by source, and the LayerDef is built last.
        /// </summary>
        private LayerDef ReadLayer(JObject layer, int layerIndex)
        {
            string where = $"layer {layerIndex}";
            CheckKeys(layer, LayerKeys, where);
            JArray states = layer["states"] as JArray ?? throw Fail($"{where}: \"states\" must be a non-empty array");
            if (states.Count == 0)
            {
                throw Fail($"{where}: \"states\" must be a non-empty array");
            }

            var stateDefs = new StateDef[states.Count];
            var stateIndex = new Dictionary<int, int>();
            var names = new Dictionary<int, string>();
            for (int i = 0; i < states.Count; i++)
            {
                StateDef s = ReadState(states[i] as JObject ?? throw Fail($"{where}: state {i} is not an object"), where);
                // State names need unique hashes within their layer only, because these
                // dictionaries are made anew for each layer; two layers may both have an "Idle".
                if (names.TryGetValue(s.Hash, out string? other))
                {
                    throw Fail(other == s.Name ? $"{where}: state '{s.Name}' is declared twice" : $"{where}: states '{other}' and '{s.Name}' have the same hash");
                }

                names[s.Hash] = s.Name;
                stateIndex[s.Hash] = i;
                stateDefs[i] = s;
            }

            // When "defaultState" is not a string, absent included, the first state in the file is
            // used. That state exists, because an empty array was refused above.
            string defaultName = layer["defaultState"] is JValue { Type: JTokenType.String } dv ? (string)dv! : stateDefs[0].Name;
            if (!stateIndex.TryGetValue(Animator.StringToHash(defaultName), out int defaultState))
            {
                throw Fail($"{where}: default state '{defaultName}' does not exist");
            }

            var any = new List<TransitionDef>();
            // Entries stay null for states without outgoing transitions; the loop after this block
            // turns those into empty arrays.
            var perState = new List<TransitionDef>[stateDefs.Length];
            if (layer["transitions"] is JToken tr && tr.Type != JTokenType.Null)
            {
                JArray transitions = tr as JArray ?? throw Fail($"{where}: \"transitions\" must be an array");
                for (int i = 0; i < transitions.Count; i++)
                {
                    JObject t = transitions[i] as JObject ?? throw Fail($"{where}: transition {i} is not an object");
                    string twhere = $"{where}: transition {i}";
                    CheckKeys(t, TransitionKeys, twhere);
                    string from = RequireString(t, "from", twhere);
                    string to = RequireString(t, "to", twhere);
                    if (!stateIndex.TryGetValue(Animator.StringToHash(to), out int toIndex))
                    {
                        throw Fail($"{twhere}: state '{to}' does not exist");
                    }

                    // The destination is stored as a state index. A missing exit time becomes NaN,
                    // which no file value can produce because ReadFloat refuses NaN.
                    // "canTransitionToSelf" counts as true only for a literal true.
                    var def = new TransitionDef(toIndex, ReadConditions(t["conditions"], twhere))
                    {
                        ExitTime = t["exitTime"] is JToken et && et.Type != JTokenType.Null ? ReadFloat(et, $"{twhere} exitTime") : float.NaN,
                        CanTransitionToSelf = t["canTransitionToSelf"] is JToken cs && cs.Type == JTokenType.Boolean && cs.Value<bool>(),
                    };

                    // "Any" is compared before the state names, so a state with that name can be a
                    // destination but not a source. Both kinds of list keep the order of the file.
                    if (from == "Any")
                    {
                        any.Add(def);
                    }
                    else if (stateIndex.TryGetValue(Animator.StringToHash(from), out int fromIndex))
                    {
                        (perState[fromIndex] ??= new List<TransitionDef>()).Add(def);
                    }
                    else
                    {
                        throw Fail($"{twhere}: state '{from}' does not exist");
                    }
                }
            }

            // Must run before the LayerDef is built, because its constructor reads each state's
            // Transitions to work out WaitsOnClock and OnlyClockMoves.
            for (int i = 0; i < stateDefs.Length; i++)
            {
                stateDefs[i].Transitions = perState[i]?.ToArray() ?? Array.Empty<TransitionDef>();
            }

            return new LayerDef(stateDefs, stateIndex, defaultState, any.ToArray());
        }

        /// <summary>
        /// Turns parameter names into indices and checks that the mode suits the parameter's type,
        /// so code that evaluates a condition can rely on that pairing. Missing or null conditions
        /// give an empty array.
        /// </summary>
        private ConditionDef[] ReadConditions(JToken? token, string where)
        {
            if (token == null || token.Type == JTokenType.Null)
            {
                return Array.Empty<ConditionDef>();
            }

            JArray array = token as JArray ?? throw Fail($"{where}: \"conditions\" must be an array");
            var list = new ConditionDef[array.Count];
            for (int i = 0; i < array.Count; i++)
            {
                JObject c = array[i] as JObject ?? throw Fail($"{where}: condition {i} is not an object");
                CheckKeys(c, ConditionKeys, $"{where}: condition {i}");
                string param = RequireString(c, "param", $"{where}: condition {i}");
                // A hash match alone is not enough here: a misspelled name could share its hash
                // with a declared parameter, so the names are compared too.
                int index = _parameterIndex.TryGetValue(Animator.StringToHash(param), out int pi) && _parameters[pi].Name == param
                    ? pi
                    : throw Fail($"{where}: parameter '{param}' does not exist");
                string modeName = RequireString(c, "mode", $"{where}: condition {i}");
                if (!Enum.TryParse(modeName, ignoreCase: false, out AnimatorConditionMode mode) || char.IsDigit(modeName[0]) || !Enum.IsDefined(mode))
                {
                    throw Fail($"{where}: unknown condition mode '{modeName}'");
                }

                AnimatorParameterType type = _parameters[index].Type;
                bool boolish = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                // If and IfNot need a Bool or Trigger, the other modes an Int or Float. For
                // example, "Greater" on a Trigger gives fits = !true = false, and the load fails.
                bool fits = mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot ? boolish : !boolish;
                if (!fits)
                {
                    throw Fail($"{where}: mode {mode} does not apply to the {type} parameter '{param}'");
                }

                // The threshold is 0 when absent, so "Greater" without one tests against zero.
                float threshold = c["threshold"] is JToken th && th.Type != JTokenType.Null ? ReadFloat(th, $"{where} threshold") : 0f;
                list[i] = new ConditionDef(index, mode, threshold);
            }

            return list;
        }

        /// <summary>
        /// The name is read before the key check so that later messages can name the state. Length
        /// and speed default to 1 and loop to false; Transitions is left empty for ReadLayer to
        /// fill.
        /// </summary>
        private StateDef ReadState(JObject state, string layerWhere)
        {
            string name = RequireString(state, "name", $"{layerWhere}: a state");
            string where = $"{layerWhere}: state '{name}'";
            CheckKeys(state, StateKeys, where);
            float length = state["length"] is JToken l && l.Type != JTokenType.Null ? ReadFloat(l, $"{where} length") : 1f;
            // Zero is allowed and gives a state without duration, for which the StateDef
            // constructor turns looping off.
            if (length < 0f || float.IsNaN(length) || float.IsInfinity(length))
            {
                throw Fail($"{where}: length must be zero or positive");
            }

            float speed = state["speed"] is JToken sp && sp.Type != JTokenType.Null ? ReadFloat(sp, $"{where} speed") : 1f;
            // Absent or null means false. A value of another type, such as 1 or "true", throws
            // instead of being converted.
            bool loop = state["loop"] is JToken lp && lp.Type != JTokenType.Null && (lp.Type == JTokenType.Boolean ? lp.Value<bool>() : throw Fail($"{where}: loop must be true or false"));
            // A negative speed is raised to 0 rather than refused, so a parsed state does not run
            // backwards: -2 becomes 0.
            var def = new StateDef(name, Animator.StringToHash(name), length, loop, Math.Max(0f, speed))
            {
                Tracks = ReadTracks(state["tracks"], where),
                Events = ReadEvents(state["events"], where),
                Behaviours = ReadBehaviours(state["behaviours"], where),
            };
            return def;
        }

        /// <summary>
        /// Splits the [time, value] pairs of a track into two parallel arrays. It ensures at least
        /// one key, finite times and ascending order, and TrackDef.Sample depends on all three
        /// without checking them.
        /// </summary>
        private TrackDef[] ReadTracks(JToken? token, string where)
        {
            if (token == null || token.Type == JTokenType.Null)
            {
                return Array.Empty<TrackDef>();
            }

            JArray array = token as JArray ?? throw Fail($"{where}: \"tracks\" must be an array");
            var list = new TrackDef[array.Count];
            for (int i = 0; i < array.Count; i++)
            {
                JObject t = array[i] as JObject ?? throw Fail($"{where}: track {i} is not an object");
                string twhere = $"{where}: track {i}";
                CheckKeys(t, TrackKeys, twhere);
                // An absent path, like one that is not a string, becomes the empty string, which
                // stands for the animator's own object.
                string path = t["path"] is JValue { Type: JTokenType.String } pv ? (string)pv! : string.Empty;
                string propertyName = RequireString(t, "property", twhere);
                TrackProperty property = propertyName switch
                {
                    "localPosition" => TrackProperty.LocalPosition,
                    "localScale" => TrackProperty.LocalScale,
                    "localEulerAngles" or "localRotation" => TrackProperty.LocalEulerAngles,
                    "active" => TrackProperty.Active,
                    "alpha" => TrackProperty.Alpha,
                    "fill" => TrackProperty.Fill,
                    _ => throw Fail($"{twhere}: unknown property '{propertyName}'"),
                };
                JArray keys = t["keys"] as JArray ?? throw Fail($"{twhere}: \"keys\" must be a non-empty array");
                if (keys.Count == 0)
                {
                    throw Fail($"{twhere}: \"keys\" must be a non-empty array");
                }

                var times = new float[keys.Count];
                var values = new Vector3[keys.Count];
                for (int k = 0; k < keys.Count; k++)
                {
                    JArray key = keys[k] as JArray ?? throw Fail($"{twhere}: key {k} must be [time, value]");
                    if (key.Count != 2)
                    {
                        throw Fail($"{twhere}: key {k} must be [time, value]");
                    }

                    times[k] = ReadFloat(key[0], $"{twhere} key {k} time");
                    // Equal neighbouring times are allowed, which makes an instant jump: with keys
                    // at 0, 0.5, 0.5 and 1, sampling at 0.5 gives the third key's value, while
                    // just before it the value still heads for the second.
                    if (k > 0 && times[k] < times[k - 1])
                    {
                        throw Fail($"{twhere}: keys must be in time order");
                    }

                    values[k] = ReadTrackValue(key[1], property, $"{twhere} key {k}");
                }

                list[i] = new TrackDef(path, property, times, values);
            }

            return list;
        }

        /// <summary>
        /// Stores every property as a Vector3, so one array type and one Sample method serve them
        /// all. Single numbers are spread over the three components.
        /// </summary>
        private Vector3 ReadTrackValue(JToken token, TrackProperty property, string where)
        {
            switch (property)
            {
                case TrackProperty.Active:
                    // The flag is stored as exactly 1 or 0: true and 0.3 become 1, false and 0
                    // become 0.
                    return token.Type switch
                    {
                        JTokenType.Boolean => new Vector3(token.Value<bool>() ? 1f : 0f),
                        JTokenType.Integer or JTokenType.Float => new Vector3(token.Value<float>() != 0f ? 1f : 0f),
                        _ => throw Fail($"{where}: an active key must be true or false"),
                    };
                case TrackProperty.Alpha:
                case TrackProperty.Fill:
                    return new Vector3(ReadFloat(token, where));
                default:
                    // Vector properties take three numbers or a single one, so a localScale key of
                    // 2 means [2, 2, 2]. An array of another length is refused.
                    if (token is JArray a)
                    {
                        if (a.Count != 3)
                        {
                            throw Fail($"{where}: a vector key must have three numbers");
                        }

                        return new Vector3(ReadFloat(a[0], where), ReadFloat(a[1], where), ReadFloat(a[2], where));
                    }

                    return new Vector3(ReadFloat(token, where));
            }
        }

        /// <summary>
        /// Returns the events ordered by time whatever their order in the file. Times must be
        /// finite but are not compared with the state's length.
        /// </summary>
        private EventDef[] ReadEvents(JToken? token, string where)
        {
            if (token == null || token.Type == JTokenType.Null)
            {
                return Array.Empty<EventDef>();
            }

            JArray array = token as JArray ?? throw Fail($"{where}: \"events\" must be an array");
            var list = new EventDef[array.Count];
            for (int i = 0; i < array.Count; i++)
            {
                JObject e = array[i] as JObject ?? throw Fail($"{where}: event {i} is not an object");
                string ewhere = $"{where}: event {i}";
                CheckKeys(e, EventKeys, ewhere);
                var def = new EventDef(ReadFloat(e["time"] ?? throw Fail($"{ewhere}: \"time\" is missing"), $"{ewhere} time"), RequireString(e, "function", ewhere));
                // Counts the arguments given. The blocks below overwrite Kind in turn, which does
                // no harm because more than one argument is refused afterwards. With none, Kind
                // stays None.
                int args = 0;
                if (e["string"] is JToken s && s.Type != JTokenType.Null)
                {
                    def.Kind = EventArgument.String;
                    def.StringValue = s.Type == JTokenType.String ? (string)s! : throw Fail($"{ewhere}: \"string\" must be a string");
                    args++;
                }

                if (e["int"] is JToken n && n.Type != JTokenType.Null)
                {
                    def.Kind = EventArgument.Int;
                    def.IntValue = n.Type == JTokenType.Integer ? n.Value<int>() : throw Fail($"{ewhere}: \"int\" must be an integer");
                    args++;
                }

                if (e["float"] is JToken f && f.Type != JTokenType.Null)
                {
                    def.Kind = EventArgument.Float;
                    def.FloatValue = ReadFloat(f, $"{ewhere} float");
                    args++;
                }

                if (args > 1)
                {
                    throw Fail($"{ewhere}: at most one of \"string\", \"int\" and \"float\"");
                }

                list[i] = def;
            }

            // Stable by time (times are finite). An insertion sort: the lists are short, and an ordering query's
            // generic code over the tuple it sorts was compiled at the first parse, 11 ms in the battle frame that
            // first animated a warrior.
            for (int i = 1; i < list.Length; i++)
            {
                EventDef moved = list[i];
                int at = i;
                // Strictly greater, so events with equal times keep their file order: times 0.5
                // (A), 0.2, 0.5 (B) end up as 0.2, A, B. With >= the two would swap.
                while (at > 0 && list[at - 1].Time > moved.Time)
                {
                    list[at] = list[at - 1];
                    at--;
                }

                list[at] = moved;
            }

            return list;
        }

        /// <summary>
        /// Resolves the type through the registry and converts the field values during the load, so
        /// a wrong type or field name is reported with the file and not when an instance is made.
        /// No instance is created here.
        /// </summary>
        private BehaviourDef[] ReadBehaviours(JToken? token, string where)
        {
            if (token == null || token.Type == JTokenType.Null)
            {
                return Array.Empty<BehaviourDef>();
            }

            JArray array = token as JArray ?? throw Fail($"{where}: \"behaviours\" must be an array");
            var list = new BehaviourDef[array.Count];
            for (int i = 0; i < array.Count; i++)
            {
                JObject b = array[i] as JObject ?? throw Fail($"{where}: behaviour {i} is not an object");
                string typeName = RequireString(b, "type", $"{where}: behaviour {i}");
                Type type = AnimatorBehaviourRegistry.Find(typeName) ?? throw Fail($"{where}: unknown state behaviour type '{typeName}'");
                var fields = new List<(FieldInfo, object?)>();
                // CheckKeys is not used here, because the accepted names depend on the behaviour's
                // type; the field lookup refuses unknown ones instead. "type" is skipped, as it
                // selects the class.
                foreach (JProperty prop in b.Properties())
                {
                    if (prop.Name == "type")
                    {
                        continue;
                    }

                    FieldInfo field = FindField(type, prop.Name) ?? throw Fail($"{where}: behaviour '{typeName}' has no field '{prop.Name}'");
                    if (!FieldValues.TryConvert(prop.Value, field.FieldType, out object? value, out string? error))
                    {
                        throw Fail($"{where}: behaviour '{typeName}' field '{prop.Name}': {error}");
                    }

                    // Kept as a field and value pair, so that Create needs no further lookup or
                    // conversion.
                    fields.Add((field, value));
                }

                list[i] = new BehaviourDef(typeName, type, fields.ToArray());
            }

            return list;
        }

        /// <summary>
        /// Finds an instance field by its exact name, public or not. The search stops before
        /// StateMachineBehaviour, so fields of that base class cannot be set from a file.
        /// </summary>
        private static FieldInfo? FindField(Type type, string name)
        {
            // Each class is searched separately because reflection on a derived type does not
            // return the private fields of its base classes. The most derived field wins when a
            // name is repeated.
            for (Type? t = type; t != null && t != typeof(StateMachineBehaviour); t = t.BaseType)
            {
                FieldInfo? f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // Readonly and constant fields are passed over, and the search goes on in the base
                // class.
                if (f != null && !f.IsInitOnly && !f.IsLiteral)
                {
                    return f;
                }
            }

            return null;
        }

        /// <summary>
        /// The comparison is exact, so "Loop" is refused where "loop" is expected. This way a
        /// typing error stops the load instead of silently leaving a default in place.
        /// </summary>
        private void CheckKeys(JObject obj, string[] allowed, string where)
        {
            foreach (JProperty p in obj.Properties())
            {
                if (Array.IndexOf(allowed, p.Name) < 0)
                {
                    throw Fail($"{where}: unknown member \"{p.Name}\"");
                }
            }
        }

        /// <summary>
        /// Fails alike for a missing key, null, another token type and the empty string. Callers
        /// may therefore read the first character of the result.
        /// </summary>
        private string RequireString(JObject obj, string key, string where)
        {
            if (obj[key] is JValue { Type: JTokenType.String } v && !string.IsNullOrEmpty((string?)v))
            {
                return (string)v!;
            }

            throw Fail($"{where}: \"{key}\" must be a non-empty string");
        }

        private float ReadFloat(JToken token, string where)
        {
            if (token.Type is JTokenType.Integer or JTokenType.Float)
            {
                // Finite is tested after the conversion to float, because a number can fit a
                // double but not a float: 1e39 becomes infinity here and is refused.
                float f = token.Value<float>();
                if (!float.IsNaN(f) && !float.IsInfinity(f))
                {
                    return f;
                }
            }

            throw Fail($"{where} must be a number");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" inside
        /// ?? and switch expressions and the compiler knows that the path ends there.
        /// </summary>
        private ControllerFormatException Fail(string message) => new(message);
    }
}

/// <summary>Converts JSON values of data files to field values (numbers, strings, bools, enums, vectors, colours, arrays).</summary>
internal static class FieldValues
{
    /// <summary>
    /// Used for types without a branch of their own in TryConvert. The invariant culture keeps
    /// number parsing the same on every machine, and with type name handling off a "$type" member
    /// does not choose the class to create.
    /// </summary>
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
        DateParseHandling = DateParseHandling.None,
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 64,
    });

    /// <summary>
    /// Tries the special types first and leaves the rest to the serializer. On true, value is ready
    /// to be assigned to a field of the given type; on false, value is null and error holds the
    /// reason. Conversion exceptions of the kinds in the catch filter are reported the same way.
    /// </summary>
    public static bool TryConvert(JToken token, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        try
        {
            if (token.Type == JTokenType.Null)
            {
                // Null fits reference types and Nullable values. A plain value type such as int
                // has no null, so it is refused instead of becoming zero.
                if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                {
                    error = "null is not allowed";
                    return false;
                }

                return true;
            }

            if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
            {
                int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
                // The count must match exactly: [1, 2] is refused for a Vector3 rather than filled
                // up with a zero. The items are checked as well, so numbers in quotes are refused.
                if (token is not JArray a || a.Count != n || a.Any(x => x.Type is not (JTokenType.Integer or JTokenType.Float)))
                {
                    error = $"expected an array of {n} numbers";
                    return false;
                }

                float x = a[0].Value<float>();
                float y = a[1].Value<float>();
                // The cast makes the whole switch an object, so each result is boxed as its own
                // vector type, as setting the field by reflection requires.
                value = n switch
                {
                    2 => new Vector2(x, y),
                    3 => new Vector3(x, y, a[2].Value<float>()),
                    _ => (object)new Vector4(x, y, a[2].Value<float>(), a[3].Value<float>()),
                };
                return true;
            }

            if (type == typeof(Color))
            {
                if (token.Type == JTokenType.String && Color.TryParseHex((string?)token, out Color c))
                {
                    value = c;
                    return true;
                }

                error = "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
                return false;
            }

            if (type.IsEnum)
            {
                // Names are matched with case, and the IsDefined test refuses numeric text that
                // stands for no member.
                if (token.Type == JTokenType.String && Enum.TryParse(type, (string)token!, ignoreCase: false, out object? e) && Enum.IsDefined(type, e!))
                {
                    value = e;
                    return true;
                }

                // A plain integer is not compared with the defined members, so combined flags can
                // be given as a number: for members 1 and 4, a value of 5 sets both.
                if (token.Type == JTokenType.Integer)
                {
                    value = Enum.ToObject(type, token.Value<long>());
                    return true;
                }

                error = $"'{token}' is not a {type.Name}";
                return false;
            }

            if (type.IsArray && token is JArray array)
            {
                Type element = type.GetElementType()!;
                var result = Array.CreateInstance(element, array.Count);
                for (int i = 0; i < array.Count; i++)
                {
                    // Items go through the same rules as single values, so arrays of vectors,
                    // colours, enums or further arrays work. The first bad item ends the
                    // conversion, and nested arrays give messages such as "item 1: item 0: ...".
                    if (!TryConvert(array[i], element, out object? item, out error))
                    {
                        error = $"item {i}: {error}";
                        return false;
                    }

                    result.SetValue(item, i);
                }

                value = result;
                return true;
            }

            // The serializer would turn a number into text, so 5 would pass as "5"; this test
            // demands a real string.
            if (type == typeof(string) && token.Type != JTokenType.String)
            {
                error = "expected a string";
                return false;
            }

            // Likewise, the serializer would accept the number 1 as true.
            if ((type == typeof(bool)) && token.Type != JTokenType.Boolean)
            {
                error = "expected true or false";
                return false;
            }

            // Takes numbers and the types not handled above. A value that does not fit, such as
            // 300 for a byte, throws and becomes an error text in the catch below.
            value = token.ToObject(type, Serializer);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }
}

/// <summary>
/// Just the default that belongs to Type is filled from the file, with DefaultBool serving both
/// Bool and Trigger; the others stay at zero or false.
/// </summary>
internal sealed class ParameterDef
{
    public ParameterDef(string name, int hash, AnimatorParameterType type)
    {
        Name = name;
        Hash = hash;
        Type = type;
    }

    public string Name { get; }

    public int Hash { get; }

    public AnimatorParameterType Type { get; }

    public float DefaultFloat { get; set; }

    public int DefaultInt { get; set; }

    public bool DefaultBool { get; set; }
}

/// <summary>
/// Holds a layer's states, with transitions and the default state given as indices into States. The
/// constructor also finishes the states by setting their clock flags, so their Transitions must be
/// complete beforehand and must not change later.
/// </summary>
internal sealed class LayerDef
{
    public LayerDef(StateDef[] states, Dictionary<int, int> stateIndex, int defaultState, TransitionDef[] any)
    {
        States = states;
        StateIndex = stateIndex;
        DefaultState = defaultState;
        AnyTransitions = any;
        // One "Any" transition with an exit time makes every state of the layer wait on the clock.
        // Without one, a state's own transitions decide: if just "death" has an exit to "Idle" at
        // 1.0, WaitsOnClock is true for "death" and false for "Idle".
        bool anyOnClock = Array.Exists(any, static t => !t.WaitsOnParametersOnly);
        foreach (StateDef state in states)
        {
            state.SetWaitsOnClock(anyOnClock || Array.Exists(state.Transitions, static t => !t.WaitsOnParametersOnly));
        }
    }

    public StateDef[] States { get; }

    public Dictionary<int, int> StateIndex { get; }

    public int DefaultState { get; }

    public TransitionDef[] AnyTransitions { get; }
}

/// <summary>
/// Does not validate its arguments: the parser supplies a finite length that is not negative and a
/// speed of at least 0. Tracks, events and behaviours are set on creation, transitions afterwards,
/// and the clock flags last of all by LayerDef.
/// </summary>
internal sealed class StateDef
{
    public StateDef(string name, int hash, float length, bool loop, float speed)
    {
        Name = name;
        Hash = hash;
        Length = length;
        // A state of zero length has no period to repeat, so it does not loop even when the file
        // asks for it.
        Loop = loop && length > 0f;
        Speed = speed;
    }

    public string Name { get; }

    public int Hash { get; }

    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    public TrackDef[] Tracks { get; init; } = Array.Empty<TrackDef>();

    public EventDef[] Events { get; init; } = Array.Empty<EventDef>();

    public BehaviourDef[] Behaviours { get; init; } = Array.Empty<BehaviourDef>();

    /// <summary>
    /// Settable after creation because the destinations are known only once every state of the
    /// layer has been read. Holds the state's own transitions; those from "Any" are in
    /// LayerDef.AnyTransitions.
    /// </summary>
    public TransitionDef[] Transitions { get; set; } = Array.Empty<TransitionDef>();

    /// <summary>Whether a transition from the state or from "Any" has an exit time (set with the layer).</summary>
    public bool WaitsOnClock { get; private set; }

    /// <summary>
    /// Whether an update of the state only moves its clock while the parameters stay as they were: it has no track,
    /// event or state behaviour, and no transition waits on the clock (set with the layer).
    /// </summary>
    public bool OnlyClockMoves { get; private set; }

    internal void SetWaitsOnClock(bool waits)
    {
        WaitsOnClock = waits;
        // Tracks, events and behaviours each need the clock or an update, so one of them is enough
        // to make this false. A state kind that gains other work per update must be added to this
        // test.
        OnlyClockMoves = !waits && Tracks.Length == 0 && Events.Length == 0 && Behaviours.Length == 0;
    }
}

internal sealed class TransitionDef
{
    public TransitionDef(int to, ConditionDef[] conditions)
    {
        To = to;
        Conditions = conditions;
    }

    /// <summary>
    /// Index into the States of the same layer, so a transition cannot lead to another layer.
    /// </summary>
    public int To { get; }

    public ConditionDef[] Conditions { get; }

    /// <summary>Normalized time the state must reach first; NaN when the transition has none.</summary>
    public float ExitTime { get; init; } = float.NaN;

    /// <summary>Without an exit time whether the transition holds depends on the parameters alone.</summary>
    public bool WaitsOnParametersOnly => float.IsNaN(ExitTime);

    public bool CanTransitionToSelf { get; init; }
}

/// <summary>
/// Parameter is an index into the controller's Parameters, not a name hash. Threshold is 0 when the
/// file gives none.
/// </summary>
internal readonly record struct ConditionDef(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// ReadTracks maps the file's spellings to these members with a switch, so renaming a member does
/// not affect the files. A new one needs an entry there, and ReadTrackValue reads it as a vector
/// unless it gets its own case.
/// </summary>
internal enum TrackProperty
{
    LocalPosition,
    LocalScale,
    LocalEulerAngles,
    Active,
    Alpha,
    Fill,
}

/// <summary>
/// Times and Values are parallel arrays: Values[i] belongs to Times[i]. They need equal lengths, at
/// least one key and ascending times.
/// </summary>
internal sealed class TrackDef
{
    public TrackDef(string path, TrackProperty property, float[] times, Vector3[] values)
    {
        Path = path;
        Property = property;
        Times = times;
        Values = values;
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public float[] Times { get; }

    public Vector3[] Values { get; }

    /// <summary>The value at clip time <paramref name="t"/>: linear between keys, a step for the active flag.</summary>
    public Vector3 Sample(float t)
    {
        float[] times = Times;
        int n = times.Length;
        // The first value holds up to the first key and, below, the last value from the last key
        // on. Past both checks, t lies strictly between the outer keys, which is the condition the
        // search starts from.
        if (n == 1 || t <= times[0])
        {
            return Values[0];
        }

        if (t >= times[n - 1])
        {
            return Values[n - 1];
        }

        int lo = 0;
        int hi = n - 1;
        // Halves the range while keeping times[lo] <= t < times[hi]. With keys at 0, 0.2, 0.5 and
        // 1 and t = 0.6, lo goes 0, 1, 2 and hi stays 3, so the blend is between keys 2 and 3.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        // A flag has no value in between, so the last key reached holds until the next one.
        if (Property == TrackProperty.Active)
        {
            return Values[lo];
        }

        float span = times[hi] - times[lo];
        // With keys at 0.5 and 1 and t = 0.6 this gives 0.1 / 0.5 = 0.2. A span of zero would
        // divide by zero, so it takes the later key. Components are blended separately: halfway
        // between angles of 350 and 10 is 180, not 0.
        float f = span > 0f ? (t - times[lo]) / span : 1f;
        return Vector3.Lerp(Values[lo], Values[hi], f);
    }
}

/// <summary>
/// None must stay first, because an EventDef whose Kind is not set has the value 0 and means an
/// event without an argument.
/// </summary>
internal enum EventArgument
{
    None,
    String,
    Int,
    Float,
}

/// <summary>
/// Kind tells which of the three value properties is meant. The others keep their defaults, so a
/// value of 0 or an empty string does not show by itself whether an argument was given.
/// </summary>
internal sealed class EventDef
{
    public EventDef(float time, string function)
    {
        Time = time;
        Function = function;
    }

    public float Time { get; }

    public string Function { get; }

    public EventArgument Kind { get; set; }

    public string StringValue { get; set; } = string.Empty;

    public int IntValue { get; set; }

    public float FloatValue { get; set; }
}

/// <summary>
/// A recipe for a state behaviour: the type to create and the field values to write into it,
/// already converted to the field types.
/// </summary>
internal sealed class BehaviourDef
{
    public BehaviourDef(string name, Type type, (FieldInfo Field, object? Value)[] fields)
    {
        Name = name;
        Type = type;
        Fields = fields;
    }

    public string Name { get; }

    public Type Type { get; }

    public (FieldInfo Field, object? Value)[] Fields { get; }

    /// <summary>
    /// Makes a new instance on each call, so its users do not share the state in its fields. The
    /// type must derive from StateMachineBehaviour and have a public constructor without
    /// parameters. The fields are set after that constructor has run, so file values replace the
    /// ones it assigns.
    /// </summary>
    public StateMachineBehaviour Create()
    {
        var b = (StateMachineBehaviour)Activator.CreateInstance(Type)!;
        for (int i = 0; i < Fields.Length; i++)
        {
            object? v = Fields[i].Value;
            // The parsed array belongs to the shared controller, so each instance gets a copy;
            // otherwise a behaviour changing an element would change it for the others. The copy
            // is shallow, and values that are not arrays are passed on as stored.
            Fields[i].Field.SetValue(b, v is Array a ? a.Clone() : v);
        }

        return b;
    }
}

/// <summary>
/// Loads animator controllers by content path ("Animations/Popup" → <c>content/Animations/Popup.json</c>), once per
/// path and runtime. Missing or bad files are logged and give null (also on later calls, without a second log).
/// </summary>
public static class AnimatorControllerLibrary
{
    public static AnimatorController? Load(string path)
    {
        // Needs a current runtime even for a null path, since this comes first. The cache belongs
        // to that runtime, so another runtime loads its own controllers.
        Runtime runtime = Runtime.RequireCurrent();
        Dictionary<string, AnimatorController?> cache = runtime.ControllerCache;
        // Tested before the lookup, because a Dictionary throws on a null key.
        if (path == null)
        {
            EngineLog.Error("Animator controller path refused: null");
            return null;
        }

        // A hit may hold null, which records an earlier failure; it is returned without touching
        // the disk or the log.
        if (cache.TryGetValue(path, out AnimatorController? cached))
        {
            return cached;
        }

        string? file = MotionContentFiles.Resolve(runtime, path, ".json");
        // Null and refused paths return before the cache is written, so each such call logs again,
        // unlike missing or bad files.
        if (file == null)
        {
            EngineLog.Error($"Animator controller path refused: '{path}'");
            return null;
        }

        AnimatorController? controller = null;
        if (!File.Exists(file))
        {
            EngineLog.Error($"Animator controller not found: '{path}'");
        }
        else
        {
            // The file can still vanish or be locked after the existence test, so read errors are
            // caught here. Format errors are logged inside Parse, which then returns null.
            try
            {
                controller = AnimatorController.Parse(File.ReadAllText(file), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Animator controller '{path}' cannot be read: {e.Message}");
            }
        }

        // Stores failures too, so a file that is added or corrected later is not picked up while
        // this entry remains. The key is the path as passed, not the resolved file name.
        cache[path] = controller;
        return controller;
    }
}
