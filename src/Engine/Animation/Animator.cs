using System.Reflection;
using System.Runtime.CompilerServices;

namespace Halvorn.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Advances by the scaled frame time.</summary>
    Scaled,

    /// <summary>Advances by the unscaled frame time.</summary>
    Unscaled,
}

/// <summary>The current state of an animator layer.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int nameHash, float normalizedTime, float length, bool loop)
    {
        NameHash = nameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    public int NameHash { get; }

    /// <summary>Time in the state / its length, unbounded: a finished non-looping state reads ≥ 1, a looping one
    /// counts its loops (2.25: a quarter into the third loop).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass through the state.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public bool IsName(string name) => Animator.StringToHash(name) == NameHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, states with tracks and events, transitions and
/// state behaviours. Enabled animators advance in the frame's animation step (after the tweens).
/// </summary>
/// <remarks>
/// <para>One update of a layer: (1) the transitions are checked — those from "Any", then those of the current
/// state, in file order; the first whose conditions hold and whose exit time is reached fires, at once, and
/// consumes the triggers it tests; (2) the current state advances by the frame time × <see cref="Speed"/> × the
/// state's speed: the events whose time playback crosses fire in time order (every loop; an event at the state's
/// start time fires in the state's first update), the tracks are applied and the state behaviours get
/// <c>OnStateUpdate</c>; (3) the transitions are checked again, so an exit time reached by this advance switches in
/// the same update (the new state starts playing in the next update). An exit time is reached by a non-looping
/// state once its normalized time is at least the exit time; by a looping state when an advance crosses the exit
/// time or the exit time plus a whole number of loops.</para>
/// <para>A trigger stays set until a transition consumes it or <see cref="ResetTrigger(int)"/>. Setting a parameter
/// the controller lacks does nothing and warns once. <see cref="Update(float)"/> with 0 applies pending transitions
/// at once. A disabled animator (or one on an inactive object) does not advance; disabling resets it to the default
/// state and the default parameter values unless <see cref="KeepStateOnDisable"/>.</para>
/// <para>Event functions are looked up once, by name, among the behaviours of the animator's object, with one of the
/// signatures <c>()</c>, <c>(string)</c>, <c>(int)</c>, <c>(float)</c> (the one matching the event's argument is
/// preferred); every behaviour that has one is called.</para>
/// </remarks>
public sealed class Animator : Behaviour
{
    /// <summary>Content path of the controller ("Animations/Popup"); loaded on first use.</summary>
    public string? Controller;

    public float Speed = 1f;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Scaled;

    /// <summary>Keep the current state and parameters while the animator is disabled or its object inactive.</summary>
    public bool KeepStateOnDisable;

    private const int MaxLoopsPerAdvance = 100;

    private AnimatorController? _controller;
    private string? _loadedPath;
    private bool _explicitController;
    private ParamValue[] _values = Array.Empty<ParamValue>();
    private LayerState[] _layers = Array.Empty<LayerState>();
    private Binding?[][][] _bindings = Array.Empty<Binding?[][]>();
    private StateMachineBehaviour[][][] _behaviours = Array.Empty<StateMachineBehaviour[][]>();
    private Dictionary<EventDef, EventInvoker[]>? _invokers;
    private bool _bound;
    private int _version;

    // Grows with every write that changes a parameter: a transition that waits only on parameters cannot start holding
    // while it stays the same (starts above the zero of a layer that has not checked yet). Game code writes the same
    // values frame after frame; those writes leave it.
    private int _paramsVersion = 1;
    private bool _warnedNoController;
    internal int _systemIndex = -1;

    /// <summary>Tests: a non-looping state fires all its events and ends in its first update.</summary>
    public static bool InstantMode { get; set; }

    /// <summary>The controller in use: the one set here, or else the one loaded from <see cref="Controller"/>.</summary>
    public AnimatorController? RuntimeController
    {
        get
        {
            EnsureController();
            return _controller;
        }

        set
        {
            _explicitController = value != null;
            if (value == null)
            {
                _loadedPath = null;
            }

            Bind(value);
        }
    }

    public int LayerCount => RuntimeController?.LayerCount ?? 0;

    /// <summary>FNV-1a 32-bit over the UTF-16 code units of <paramref name="name"/> (low byte first): stable across runs.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                char c = name[i];
                hash ^= (byte)c;
                hash *= 16777619;
                hash ^= (byte)(c >> 8);
                hash *= 16777619;
            }

            return (int)hash;
        }
    }

    /// <summary>Advances the animator now by <paramref name="deltaTime"/> seconds (0: applies pending transitions).
    /// Does nothing while the animator is disabled or its object inactive.</summary>
    public void Update(float deltaTime)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Advance(deltaTime);
    }

    public bool HasParameter(int id) => RuntimeController?.HasParameter(id) ?? false;

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public bool HasState(int layer, int stateHash) => RuntimeController?.HasState(layer, stateHash) ?? false;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with this animator's state behaviours of type
    /// <typeparamref name="T"/>, layer by layer and state by state in file order.
    /// </summary>
    public void GetBehaviours<T>(List<T> into)
        where T : StateMachineBehaviour
    {
        into.Clear();
        _ = RuntimeController;
        for (int l = 0; l < _behaviours.Length; l++)
        {
            for (int s = 0; s < _behaviours[l].Length; s++)
            {
                foreach (StateMachineBehaviour b in _behaviours[l][s])
                {
                    if (b is T t)
                    {
                        into.Add(t);
                    }
                }
            }
        }
    }

    public void SetTrigger(int id) => SetBoolish(id, true, AnimatorParameterType.Trigger);

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => SetBoolish(id, false, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void SetBool(int id, bool value) => SetBoolish(id, value, AnimatorParameterType.Bool);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public bool GetBool(int id)
    {
        int i = Find(id, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i].Bool;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetInteger(int id, int value)
    {
        int i = Find(id, AnimatorParameterType.Int, AnimatorParameterType.Int);
        if (i >= 0 && _values[i].Int != value)
        {
            _values[i].Int = value;
            _paramsVersion++;
        }
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public int GetInteger(int id)
    {
        int i = Find(id, AnimatorParameterType.Int, AnimatorParameterType.Int);
        return i >= 0 ? _values[i].Int : 0;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetFloat(int id, float value)
    {
        int i = Find(id, AnimatorParameterType.Float, AnimatorParameterType.Float);

        // Compared bit for bit: a NaN written again counts as unchanged, where comparing the values would call it a
        // change every time (0 and -0 then count as a change, which only tries the transitions once more).
        if (i >= 0 && BitConverter.SingleToInt32Bits(_values[i].Float) != BitConverter.SingleToInt32Bits(value))
        {
            _values[i].Float = value;
            _paramsVersion++;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int id)
    {
        int i = Find(id, AnimatorParameterType.Float, AnimatorParameterType.Float);
        return i >= 0 ? _values[i].Float : 0f;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>Switches <paramref name="layer"/> to a state at once, starting at <paramref name="normalizedTime"/>;
    /// the state's events from that time on fire from its next update.</summary>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        AnimatorController? c = RuntimeController;
        if (c == null)
        {
            WarnNoController();
            return;
        }

        if ((uint)layer >= (uint)c.LayerCount || !c.Layers[layer].StateIndex.TryGetValue(stateHash, out int index))
        {
            if (c.Warned.Add(stateHash ^ 0x5f3759df))
            {
                EngineLog.Warning($"Animator on '{Name}': controller '{c.Name}' has no state {stateHash} on layer {layer}");
            }

            return;
        }

        StateDef s = c.Layers[layer].States[index];
        float nt = float.IsNaN(normalizedTime) ? 0f : Math.Max(0f, normalizedTime);
        EnterState(layer, index, nt * s.Length);
    }

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        AnimatorController? c = RuntimeController;
        if (c == null || (uint)layer >= (uint)_layers.Length)
        {
            return default;
        }

        LayerState ls = _layers[layer];
        int index = ls.Entered ? ls.State : c.Layers[layer].DefaultState;
        StateDef s = c.Layers[layer].States[index];
        return StateInfo(s, ls.Entered ? ls.Time : 0d);
    }

    internal override void EngineEnable() => Runtime.RequireCurrent().Animators.Add(this);

    internal override void EngineDisable()
    {
        Runtime.RequireCurrent().Animators.Remove(this);
        if (!KeepStateOnDisable)
        {
            ResetToDefaults();
        }
    }

    /// <summary>Asks for what an advance reads first beyond the animator itself: its layers' state and its object.</summary>
    internal void PrefetchState()
    {
        CachePrefetch.Object(_layers);
        CachePrefetch.Object(_owner);
    }

    /// <summary>Asks for the bindings of the first layer's current state, which an advance reads after its layers' state.</summary>
    internal void PrefetchBindings()
    {
        LayerState[] layers = _layers;
        if (layers.Length != 0)
        {
            CachePrefetch.Object(layers[0].Bindings);
        }
    }

    /// <summary>One update by the runtime or <see cref="Update(float)"/>.</summary>
    internal void Advance(float deltaTime)
    {
        AnimatorController? c = RuntimeController;
        if (c == null)
        {
            return;
        }

        if (!_bound)
        {
            BindTargets();
        }

        float dt = float.IsNaN(deltaTime) || deltaTime < 0f ? 0f : deltaTime;
        float speed = float.IsNaN(Speed) || Speed < 0f ? 0f : Speed;
        dt *= speed;
        int version = _version;
        for (int layer = 0; layer < _layers.Length; layer++)
        {
            AdvanceLayer(c, layer, dt);
            if (version != _version && (!IsActiveAndEnabled || _controller != c))
            {
                return;
            }
        }
    }

    private static AnimatorStateInfo StateInfo(StateDef s, double time)
    {
        float nt = s.Length > 0f ? (float)(time / s.Length) : (time > 0d ? 1f : 0f);
        return new AnimatorStateInfo(s.Hash, nt, s.Length, s.Loop);
    }

    private void AdvanceLayer(AnimatorController c, int layer, float dt)
    {
        ref LayerState held = ref _layers[layer];
        if (!held.Entered)
        {
            EnterState(layer, c.Layers[layer].DefaultState, 0d);
            if (!Unchanged(c))
            {
                return;
            }
        }
        else if (held.ParamsChecked == _paramsVersion && held.Def!.OnlyClockMoves)
        {
            // No transition held at these parameters and none waits on the clock, and the state plays nothing: an
            // update only moves its clock.
            MoveClock(ref held, held.Def, dt);
            return;
        }

        if (TryTransition(c, layer, window: false) && !Unchanged(c))
        {
            return;
        }

        ref LayerState ls = ref _layers[layer];
        StateDef s = ls.Def!;
        int version = _version;
        double prev = ls.Time;
        bool first = ls.FirstUpdate;
        double next = MoveClock(ref ls, s, dt);

        // Only an event's receiver can change the animator here.
        if (s.Events.Length != 0)
        {
            FireEvents(s, layer, prev, next, first);
            if (version != _version || !Unchanged(c))
            {
                return;
            }
        }

        ApplyTracks(ls.Bindings!, s, next);
        StateMachineBehaviour[] behaviours = ls.Behaviours!;
        for (int i = 0; i < behaviours.Length; i++)
        {
            try
            {
                behaviours[i].OnStateUpdate(this, StateInfo(s, next), layer);
            }
            catch (Exception e)
            {
                EngineLog.Exception("OnStateUpdate of " + behaviours[i].GetType().Name, e);
            }

            if (version != _version || !Unchanged(c))
            {
                return;
            }
        }

        TryTransition(c, layer, window: true);
    }

    /// <summary>Moves the clock of the layer's state <paramref name="s"/> on by <paramref name="dt"/>; gives the new time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double MoveClock(ref LayerState ls, StateDef s, float dt)
    {
        double prev = ls.Time;
        double next = prev + (double)dt * s.Speed;
        bool first = ls.FirstUpdate;
        if (InstantMode && first && !s.Loop)
        {
            next = Math.Max(next, s.Length);
        }

        ls.FirstUpdate = false;
        ls.WindowFirst = first;
        ls.PrevTime = prev;
        ls.Time = next;
        return next;
    }

    private bool Unchanged(AnimatorController c) => _controller == c && IsActiveAndEnabled;

    private bool TryTransition(AnimatorController c, int layer, bool window)
    {
        LayerDef def = c.Layers[layer];
        ref LayerState ls = ref _layers[layer];
        StateDef current = ls.Def!;

        // The transitions without an exit time were all found not to hold at this parameter version: they still do
        // not; only those that wait on the clock are tried (a state held by parameters alone tries none).
        bool clockOnly = ls.ParamsChecked == _paramsVersion;
        if (clockOnly && !current.WaitsOnClock)
        {
            return false;
        }

        TransitionDef[] any = def.AnyTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            TransitionDef t = any[i];
            if ((t.To == ls.State && !t.CanTransitionToSelf) || (clockOnly && t.WaitsOnParametersOnly))
            {
                continue;
            }

            if (Holds(t, current, ref ls, window))
            {
                Fire(c, layer, t);
                return true;
            }
        }

        TransitionDef[] own = current.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            TransitionDef t = own[i];
            if (!(clockOnly && t.WaitsOnParametersOnly) && Holds(t, current, ref ls, window))
            {
                Fire(c, layer, t);
                return true;
            }
        }

        ls.ParamsChecked = _paramsVersion;
        return false;
    }

    private bool Holds(TransitionDef t, StateDef state, ref LayerState ls, bool window)
    {
        ConditionDef[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            ConditionDef cd = conditions[i];
            ref ParamValue v = ref _values[cd.Parameter];
            bool ok = cd.Mode switch
            {
                AnimatorConditionMode.If => v.Bool,
                AnimatorConditionMode.IfNot => !v.Bool,
                AnimatorConditionMode.Greater => v.Number(_controller!.Parameters[cd.Parameter].Type) > cd.Threshold,
                AnimatorConditionMode.Less => v.Number(_controller!.Parameters[cd.Parameter].Type) < cd.Threshold,
                AnimatorConditionMode.Equals => v.Number(_controller!.Parameters[cd.Parameter].Type) == cd.Threshold,
                _ => v.Number(_controller!.Parameters[cd.Parameter].Type) != cd.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        float exit = t.ExitTime;
        if (float.IsNaN(exit))
        {
            return true;
        }

        if (state.Length <= 0f)
        {
            return !ls.FirstUpdate || ls.WindowFirst;
        }

        double nt = ls.Time / state.Length;
        if (!state.Loop)
        {
            return nt >= exit;
        }

        if (!window || nt < exit)
        {
            return false;
        }

        double prevNt = ls.PrevTime / state.Length;
        double crossing = exit + Math.Floor(nt - exit);
        return crossing > prevNt || (ls.WindowFirst && crossing >= prevNt);
    }

    private void Fire(AnimatorController c, int layer, TransitionDef t)
    {
        ConditionDef[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (c.Parameters[conditions[i].Parameter].Type == AnimatorParameterType.Trigger)
            {
                _values[conditions[i].Parameter].Bool = false;
                _paramsVersion++;
            }
        }

        EnterState(layer, t.To, 0d);
    }

    private void EnterState(int layer, int index, double startTime)
    {
        AnimatorController? c = _controller;
        if (c == null)
        {
            return;
        }

        if (!_bound)
        {
            BindTargets();
        }

        _version++;
        int version = _version;
        LayerDef def = c.Layers[layer];
        ref LayerState ls = ref _layers[layer];
        if (ls.Entered)
        {
            StateDef old = ls.Def!;
            StateMachineBehaviour[] exiting = ls.Behaviours!;
            AnimatorStateInfo oldInfo = StateInfo(old, ls.Time);
            for (int i = 0; i < exiting.Length; i++)
            {
                try
                {
                    exiting[i].OnStateExit(this, oldInfo, layer);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("OnStateExit of " + exiting[i].GetType().Name, e);
                }

                if (version != _version || _controller != c)
                {
                    return;
                }
            }
        }

        ls.Entered = true;
        ls.State = index;
        ls.Time = startTime;
        ls.PrevTime = startTime;
        ls.FirstUpdate = true;
        ls.WindowFirst = false;
        ls.ParamsChecked = 0;
        StateDef s = def.States[index];
        StateMachineBehaviour[] entering = _behaviours[layer][index];
        ls.Def = s;
        ls.Bindings = _bindings[layer][index];
        ls.Behaviours = entering;
        ApplyTracks(ls.Bindings, s, startTime);
        AnimatorStateInfo info = StateInfo(s, startTime);
        for (int i = 0; i < entering.Length; i++)
        {
            try
            {
                entering[i].OnStateEnter(this, info, layer);
            }
            catch (Exception e)
            {
                EngineLog.Exception("OnStateEnter of " + entering[i].GetType().Name, e);
            }

            if (version != _version || _controller != c)
            {
                return;
            }
        }
    }

    private void FireEvents(StateDef s, int layer, double prev, double next, bool first)
    {
        EventDef[] events = s.Events;
        if (events.Length == 0)
        {
            return;
        }

        int version = _version;
        double length = s.Length;
        if (!s.Loop)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double at = Math.Min(events[i].Time, length);
                if ((at > prev || (first && at >= prev)) && at <= next)
                {
                    Invoke(events[i]);
                    if (version != _version || !IsActiveAndEnabled)
                    {
                        return;
                    }
                }
            }

            return;
        }

        double firstLoop = Math.Floor(prev / length);
        double lastLoop = Math.Floor(next / length);
        if (lastLoop - firstLoop > MaxLoopsPerAdvance)
        {
            firstLoop = lastLoop - MaxLoopsPerAdvance;
        }

        for (double k = firstLoop; k <= lastLoop; k++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double at = k * length + Math.Clamp(events[i].Time, 0f, s.Length);
                if ((at > prev || (first && at >= prev)) && at <= next)
                {
                    Invoke(events[i]);
                    if (version != _version || !IsActiveAndEnabled)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Invoke(EventDef e)
    {
        _invokers ??= new Dictionary<EventDef, EventInvoker[]>();
        if (!_invokers.TryGetValue(e, out EventInvoker[]? list))
        {
            list = ResolveInvokers(e);
            _invokers[e] = list;
        }

        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].Invoke(e);
            }
            catch (Exception ex)
            {
                EngineLog.Exception("Animation event " + e.Function, ex);
            }
        }
    }

    private EventInvoker[] ResolveInvokers(EventDef e)
    {
        var found = new List<EventInvoker>();
        var behaviours = new List<Behaviour>();
        SceneObject.GetComponents(behaviours);
        for (int i = 0; i < behaviours.Count; i++)
        {
            EventInvoker? inv = EventInvoker.Create(behaviours[i], e);
            if (inv != null)
            {
                found.Add(inv);
            }
        }

        if (found.Count == 0 && (_controller == null || _controller.Warned.Add(StringToHash(e.Function) ^ 0x2545F491)))
        {
            EngineLog.Warning($"Animation event '{e.Function}' on '{Name}' has no receiver");
        }

        return found.ToArray();
    }

    private static void ApplyTracks(Binding?[] bindings, StateDef s, double time)
    {
        TrackDef[] tracks = s.Tracks;
        if (tracks.Length == 0)
        {
            return;
        }

        float clip;
        if (s.Loop)
        {
            double wrapped = Remainder(time, s.Length);

            // A looping state shows the end of its clip exactly at a loop end, not the start of the next loop.
            clip = (float)(wrapped == 0d && time > 0d ? s.Length : wrapped);
        }
        else
        {
            clip = (float)Math.Min(time, s.Length);
        }

        for (int i = 0; i < tracks.Length; i++)
        {
            Binding? b = bindings[i];
            if (b == null)
            {
                continue;
            }

            Vector3 v = tracks[i].Sample(clip);
            try
            {
                b.Apply(v);
            }
            catch (Exception e)
            {
                EngineLog.Exception("Animation track " + tracks[i].Path, e);
            }
        }
    }

    /// <summary>
    /// <paramref name="x"/> % <paramref name="y"/>, bit for bit, for a time and a length of at least zero, without the
    /// remainder helper's call (a looping state asks every update). The remainder x - q·y is a double itself, and one
    /// fused multiply-add gives it exactly once q is the whole quotient; a quotient rounded up or down by the division
    /// is corrected first.
    /// </summary>
    internal static double Remainder(double x, double y)
    {
        double q = Math.Floor(x / y);
        if (!(x >= 0d && y > 0d && q < 4503599627370496d))
        {
            return x % y;
        }

        double r = Math.FusedMultiplyAdd(-q, y, x);
        if (r < 0d)
        {
            r = Math.FusedMultiplyAdd(-(q - 1d), y, x);
        }
        else if (r >= y)
        {
            r = Math.FusedMultiplyAdd(-(q + 1d), y, x);
        }

        return r;
    }

    private void EnsureController()
    {
        if (_explicitController)
        {
            return;
        }

        // Asked at every advance: the same path is the common case and writes nothing.
        string? path = Controller;
        if (ReferenceEquals(path, _loadedPath))
        {
            return;
        }

        if (string.Equals(path, _loadedPath, StringComparison.Ordinal))
        {
            _loadedPath = path;
            return;
        }

        _loadedPath = path;
        Bind(string.IsNullOrEmpty(path) ? null : AnimatorControllerLibrary.Load(path));
    }

    private void Bind(AnimatorController? c)
    {
        _controller = c;
        _version++;
        _bound = false;
        _invokers = null;
        if (c == null)
        {
            _values = Array.Empty<ParamValue>();
            _layers = Array.Empty<LayerState>();
            _bindings = Array.Empty<Binding?[][]>();
            _behaviours = Array.Empty<StateMachineBehaviour[][]>();
            return;
        }

        _values = new ParamValue[c.Parameters.Length];
        ResetValues();
        _layers = new LayerState[c.LayerCount];
        _bindings = new Binding?[c.LayerCount][][];
        _behaviours = new StateMachineBehaviour[c.LayerCount][][];
        for (int l = 0; l < c.LayerCount; l++)
        {
            StateDef[] states = c.Layers[l].States;
            _bindings[l] = new Binding?[states.Length][];
            _behaviours[l] = new StateMachineBehaviour[states.Length][];
            for (int s = 0; s < states.Length; s++)
            {
                // A state without tracks or behaviours shares the empty array: an update reads its length, and an
                // array of the animator's own would be one more cache miss for each animator each frame.
                int tracks = states[s].Tracks.Length;
                _bindings[l][s] = tracks == 0 ? [] : new Binding?[tracks];
                BehaviourDef[] defs = states[s].Behaviours;
                StateMachineBehaviour[] list = defs.Length == 0 ? [] : new StateMachineBehaviour[defs.Length];
                for (int b = 0; b < defs.Length; b++)
                {
                    list[b] = defs[b].Create();
                }

                _behaviours[l][s] = list;
            }
        }
    }

    private void BindTargets()
    {
        AnimatorController? c = _controller;
        if (c == null || _owner == null)
        {
            return;
        }

        _bound = true;
        for (int l = 0; l < c.LayerCount; l++)
        {
            StateDef[] states = c.Layers[l].States;
            for (int s = 0; s < states.Length; s++)
            {
                TrackDef[] tracks = states[s].Tracks;
                for (int t = 0; t < tracks.Length; t++)
                {
                    _bindings[l][s][t] = Binding.Create(this, tracks[t], c);
                }
            }
        }
    }

    private void ResetToDefaults()
    {
        _version++;
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = default;
        }

        ResetValues();
    }

    private void ResetValues()
    {
        AnimatorController? c = _controller;
        if (c == null)
        {
            return;
        }

        for (int i = 0; i < _values.Length; i++)
        {
            ParameterDef p = c.Parameters[i];
            _values[i] = new ParamValue { Float = p.DefaultFloat, Int = p.DefaultInt, Bool = p.Type == AnimatorParameterType.Bool && p.DefaultBool };
        }

        _paramsVersion++;
    }

    private void SetBoolish(int id, bool value, AnimatorParameterType type)
    {
        int i = Find(id, type, type);
        if (i >= 0 && _values[i].Bool != value)
        {
            _values[i].Bool = value;
            _paramsVersion++;
        }
    }

    /// <summary>The index of a parameter of one of two types; warns once and gives −1 when there is none.</summary>
    private int Find(int id, AnimatorParameterType a, AnimatorParameterType b)
    {
        AnimatorController? c = RuntimeController;
        if (c == null)
        {
            WarnNoController();
            return -1;
        }

        int i = c.FindParameter(id);
        if (i >= 0)
        {
            AnimatorParameterType t = c.Parameters[i].Type;
            if (t == a || t == b)
            {
                return i;
            }

            if (c.Warned.Add(id ^ (int)a))
            {
                EngineLog.Warning($"Animator on '{Name}': parameter '{c.Parameters[i].Name}' of '{c.Name}' is a {t}, not a {a}");
            }

            return -1;
        }

        if (c.Warned.Add(id))
        {
            EngineLog.Warning($"Animator on '{Name}': controller '{c.Name}' has no parameter {id}");
        }

        return -1;
    }

    private void WarnNoController()
    {
        if (!_warnedNoController)
        {
            _warnedNoController = true;
            EngineLog.Warning($"Animator on '{Name}' has no controller");
        }
    }

    private struct ParamValue
    {
        public float Float;
        public int Int;
        public bool Bool;

        public readonly float Number(AnimatorParameterType type) => type == AnimatorParameterType.Int ? Int : Float;
    }

    private struct LayerState
    {
        public bool Entered;
        public int State;
        public double Time;
        public double PrevTime;
        public bool FirstUpdate;

        /// <summary>The last advance was the state's first update (its start time counts as crossed).</summary>
        public bool WindowFirst;

        /// <summary>The parameter version at which no transition of the state without an exit time held (0: none yet).</summary>
        public int ParamsChecked;

        // The entered state, its tracks' bindings and its behaviours, at hand for the updates.
        public StateDef? Def;
        public Binding?[]? Bindings;
        public StateMachineBehaviour[]? Behaviours;
    }

    /// <summary>A track bound to the object it animates.</summary>
    private sealed class Binding
    {
        private readonly TrackProperty _property;
        private readonly Transform? _transform;
        private readonly IAlphaTarget? _alpha;
        private readonly IFillTarget? _fill;

        private Binding(TrackProperty property, Transform? transform, IAlphaTarget? alpha, IFillTarget? fill)
        {
            _property = property;
            _transform = transform;
            _alpha = alpha;
            _fill = fill;
        }

        public static Binding? Create(Animator animator, TrackDef track, AnimatorController c)
        {
            Transform own = animator.Transform;
            Transform? t = string.IsNullOrEmpty(track.Path) ? own : own.Find(track.Path);
            if (t == null)
            {
                Warn(animator, c, track, $"no object at '{track.Path}'");
                return null;
            }

            switch (track.Property)
            {
                case TrackProperty.Alpha:
                    IAlphaTarget? a = t.SceneObject.GetComponent<IAlphaTarget>();
                    if (a == null)
                    {
                        Warn(animator, c, track, "nothing with an alpha");
                        return null;
                    }

                    return new Binding(track.Property, null, a, null);
                case TrackProperty.Fill:
                    IFillTarget? f = t.SceneObject.GetComponent<IFillTarget>();
                    if (f == null)
                    {
                        Warn(animator, c, track, "nothing with a fill amount");
                        return null;
                    }

                    return new Binding(track.Property, null, null, f);
                default:
                    return new Binding(track.Property, t, null, null);
            }
        }

        /// <remarks>
        /// A bound transform is never null and never leaves its object, and an object's destruction marks its
        /// components destroyed with it: the transform's own mark says whether its object is alive, without loading
        /// the object each frame.
        /// </remarks>
        public void Apply(Vector3 v)
        {
            switch (_property)
            {
                case TrackProperty.LocalPosition:
                    if (!_transform!.IsDestroyed)
                    {
                        _transform!.LocalPosition = v;
                    }

                    break;
                case TrackProperty.LocalScale:
                    if (!_transform!.IsDestroyed)
                    {
                        _transform!.LocalScale = v;
                    }

                    break;
                case TrackProperty.LocalEulerAngles:
                    if (!_transform!.IsDestroyed)
                    {
                        _transform!.LocalEulerAngles = v;
                    }

                    break;
                case TrackProperty.Active:
                    if (!_transform!.IsDestroyed)
                    {
                        _transform!.SceneObject.SetActive(v.X != 0f);
                    }

                    break;
                case TrackProperty.Alpha:
                    if (_alpha is not Component ac || ac.IsAlive())
                    {
                        _alpha!.Alpha = v.X;
                    }

                    break;
                default:
                    if (_fill is not Component fc || fc.IsAlive())
                    {
                        _fill!.FillAmount = v.X;
                    }

                    break;
            }
        }

        private static void Warn(Animator animator, AnimatorController c, TrackDef track, string what)
        {
            if (c.Warned.Add(StringToHash(track.Path) ^ (int)track.Property ^ 0x1b873593))
            {
                EngineLog.Warning($"Animator on '{animator.Name}': track '{track.Path}' ({track.Property}) of '{c.Name}' finds {what}");
            }
        }
    }

    /// <summary>A resolved event receiver: one behaviour method with one of the supported signatures.</summary>
    private sealed class EventInvoker
    {
        private Action? _none;
        private Action<string>? _string;
        private Action<int>? _int;
        private Action<float>? _float;

        public static EventInvoker? Create(Behaviour target, EventDef e)
        {
            MethodInfo? none = FindMethod(target.GetType(), e.Function, Type.EmptyTypes);
            MethodInfo? s = FindMethod(target.GetType(), e.Function, new[] { typeof(string) });
            MethodInfo? i = FindMethod(target.GetType(), e.Function, new[] { typeof(int) });
            MethodInfo? f = FindMethod(target.GetType(), e.Function, new[] { typeof(float) });
            MethodInfo? pick = e.Kind switch
            {
                EventArgument.String => s ?? none ?? i ?? f,
                EventArgument.Int => i ?? f ?? none ?? s,
                EventArgument.Float => f ?? none ?? i ?? s,
                _ => none ?? s ?? i ?? f,
            };
            if (pick == null)
            {
                return null;
            }

            var inv = new EventInvoker();
            if (pick == none)
            {
                inv._none = (Action)pick.CreateDelegate(typeof(Action), target);
            }
            else if (pick == s)
            {
                inv._string = (Action<string>)pick.CreateDelegate(typeof(Action<string>), target);
            }
            else if (pick == i)
            {
                inv._int = (Action<int>)pick.CreateDelegate(typeof(Action<int>), target);
            }
            else
            {
                inv._float = (Action<float>)pick.CreateDelegate(typeof(Action<float>), target);
            }

            return inv;
        }

        public void Invoke(EventDef e)
        {
            if (_none != null)
            {
                _none();
            }
            else if (_string != null)
            {
                _string(e.StringValue);
            }
            else if (_int != null)
            {
                _int(e.Kind == EventArgument.Float ? (int)e.FloatValue : e.IntValue);
            }
            else
            {
                _float!(e.Kind == EventArgument.Int ? e.IntValue : e.FloatValue);
            }
        }

        private static MethodInfo? FindMethod(Type type, string name, Type[] parameters)
        {
            for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly | BindingFlags.ExactBinding, null, parameters, null);
                if (m != null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
                {
                    return m;
                }
            }

            return null;
        }
    }
}

/// <summary>The enabled animators of a runtime, advanced in the frame's animation step in the order they were enabled.</summary>
public sealed class AnimatorSystem
{
    private readonly List<Animator?> _items = new();
    private int _holes;

    // The animator being advanced and its index (a failure names it, and the step goes on after it).
    private int _stepping;
    private Animator? _steppingAnimator;

    public int Count => _items.Count - _holes;

    internal void Add(Animator a)
    {
        if (a._systemIndex >= 0)
        {
            return;
        }

        a._systemIndex = _items.Count;
        _items.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = a._systemIndex;
        if (i < 0)
        {
            return;
        }

        _items[i] = null;
        a._systemIndex = -1;
        _holes++;
    }

    /// <summary>Advances every enabled animator: scaled ones by <paramref name="deltaTime"/>, unscaled ones by
    /// <paramref name="unscaledDeltaTime"/>.</summary>
    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        int count = _items.Count;
        int next = 0;
        while (next < count)
        {
            next = StepFrom(next, count, deltaTime, unscaledDeltaTime);
        }

        _steppingAnimator = null;

        if (_holes > 0)
        {
            Compact();
        }
    }

    /// <summary>
    /// Advances the animators from <paramref name="start"/> on, and gives where to go on: the end, or the animator
    /// after one that failed (logged). The handler stays out of the loop, which runs in a method of its own: a loop
    /// inside the protected region keeps its values on the stack, reloading them around every call.
    /// </summary>
    private int StepFrom(int start, int count, float deltaTime, float unscaledDeltaTime)
    {
        try
        {
            StepRange(start, count, deltaTime, unscaledDeltaTime);
            return count;
        }
        catch (Exception e)
        {
            EngineLog.Exception("Animator on '" + _steppingAnimator?.Name + "'", e);
            return _stepping + 1;
        }
    }

    // The cache lines from an animator's start asked for ahead of its advance: the fields an advance reads end in
    // its third.
    private const int AnimatorLines = 3;

    /// <summary>Advances the animators from <paramref name="start"/> to <paramref name="count"/>, noting each one's index before its advance.</summary>
    private void StepRange(int start, int count, float deltaTime, float unscaledDeltaTime)
    {
        List<Animator?> items = _items;
        for (int i = start; i < count; i++)
        {
            // Three stages ahead: the animator three on is asked for; the one two on has arrived and its layers'
            // state is asked for; the next one's layers have arrived, and the bindings of its first layer's state.
            if (i + 3 < count)
            {
                CachePrefetch.Object(items[i + 3], AnimatorLines);
            }

            if (i + 2 < count && items[i + 2] is { } second)
            {
                second.PrefetchState();
            }

            if (i + 1 < count && items[i + 1] is { } next)
            {
                next.PrefetchBindings();
            }

            Animator? a = items[i];
            if (a != null)
            {
                _stepping = i;
                _steppingAnimator = a;
                a.Advance(a.UpdateMode == AnimatorUpdateMode.Unscaled ? unscaledDeltaTime : deltaTime);
            }
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            Animator? a = _items[i];
            if (a == null)
            {
                continue;
            }

            a._systemIndex = write;
            _items[write++] = a;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
