using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// Runs an animator controller on its object, after the tweens each frame: parameters addressed
/// by hashed identifiers (or by name; unknown identifiers are ignored), procedural clips posed
/// every frame while their state is current (looping, or held at their last pose), transitions on
/// conditions or at the end of the clip (exit time), transitions from any state, triggers that
/// stay set until a transition uses them, and animation events delivered once per pass through
/// the clip to components on the object implementing <see cref="IAnimationEventReceiver"/>.
/// A transition with blend seconds cross-fades the local poses of the object and its children.
/// </summary>
public sealed class Animator : TickingComponent, ITickable
{
    private AnimatorController? _controller;

    // Compiled view of the controller (rebuilt when it changes shape).
    private int _compiledStates = -1, _compiledParams = -1, _compiledTransitions = -1;
    private readonly Dictionary<int, int> _paramIndex = new();
    private readonly List<ParamSlot> _params = new();
    private readonly List<CompiledTransition> _transitions = new();

    private string? _state;
    private AnimationClip? _clip;
    private float _time;
    private bool _entered; // events at time 0 of a freshly entered state are still due

    // Cross-fade from the previous state's pose.
    private AnimationClip? _fromClip;
    private float _fromTime, _blendTime, _blendLength;
    private readonly List<Transform> _blendTransforms = new();
    private readonly List<(Vector3 P, Quaternion R, Vector3 S)> _blendFrom = new();

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _compiledStates = -1;
            _state = null; _clip = null; _time = 0; _fromClip = null;
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>The identifier of a parameter name (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    // ----- parameters ----------------------------------------------------------------------------

    public void SetTrigger(int id) => Write(id, 1f, ParameterKind.Trigger);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Write(id, 0f, ParameterKind.Trigger);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void SetBool(int id, bool value) => Write(id, value ? 1f : 0f, ParameterKind.Bool);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => Read(id) != 0f;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public void SetInteger(int id, int value) => Write(id, value, ParameterKind.Int);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int id) => (int)MathF.Round(Read(id));
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public void SetFloat(int id, float value) => Write(id, value, ParameterKind.Float);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => Read(id);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    /// <summary>True while a trigger is set and no transition has used it yet.</summary>
    public bool IsTriggerSet(string name) => Read(StringToHash(name)) != 0f;

    /// <summary>Whether the controller declares (or a condition uses) a parameter with this identifier.</summary>
    public bool HasParameter(int id) { Compile(); return _paramIndex.ContainsKey(id); }

    private void Write(int id, float value, ParameterKind kind)
    {
        Compile();
        if (!_paramIndex.TryGetValue(id, out int i)) return;
        var slot = _params[i];
        slot.Value = value;
        if (!slot.Declared) slot.Kind = kind; // undeclared parameters take the kind they are used as
        _params[i] = slot;
    }

    private float Read(int id)
    {
        Compile();
        return _paramIndex.TryGetValue(id, out int i) ? _params[i].Value : 0f;
    }

    // ----- states --------------------------------------------------------------------------------

    /// <summary>Jumps to a state now and poses its first frame (unknown states are reported and ignored).</summary>
    public void Play(string state)
    {
        Compile();
        if (_controller == null) return;
        if (!_controller.States.ContainsKey(state) && state != _controller.DefaultState)
        {
            Runtime.Log.Warning($"Animator on '{Transform.Path}': no state '{state}'");
            return;
        }
        _fromClip = null;
        Enter(state, 0f);
        PoseNow();
    }

    /// <summary>The current state's name (the default state before the first frame).</summary>
    public string CurrentState => _state ?? _controller?.DefaultState ?? "";
    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _time;
    /// <summary>Passes through the current clip (0.5 = halfway through the first pass).</summary>
    public float NormalizedTime => _clip is { Length: > 0 } c ? _time / c.Length : 1f;
    public bool IsInState(string state) => CurrentState == state;
    /// <summary>True while cross-fading out of the previous state.</summary>
    public bool IsInTransition => _fromClip != null;

    /// <summary>Raised for every animation event (after the receivers on the object), with the function name.</summary>
    public event Action<string>? AnimationEvent;

    // ----- engine hooks --------------------------------------------------------------------------

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (Animator)source;
        Controller = s.Controller;
        Speed = s.Speed;
        Compile();
        s.Compile();
        for (int i = 0; i < _params.Count && i < s._params.Count; i++) _params[i] = s._params[i];
        _state = s._state; _clip = s._clip; _time = s._time; _entered = s._entered;
    }

    void ITickable.Tick(float deltaTime)
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        Compile();
        if (_controller == null) return;
        if (_state == null) Enter(_controller.DefaultState, 0f);

        float prev = _time;
        bool fresh = _entered;
        _time += deltaTime * Speed;
        _entered = false;
        FireEvents(_clip, prev, _time, fresh);
        if (IsDestroyed) return;

        TryTransition(prev);
        if (IsDestroyed) return;
        PoseNow();
    }

    private void TryTransition(float prev)
    {
        bool ended = ClipEnded(_clip, prev, _time);
        // Transitions from any state are checked first, then the current state's own, in authoring order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _transitions.Count; i++)
            {
                var t = _transitions[i];
                if (pass == 0 ? !t.FromAny : t.FromAny || t.Source.From != _state) continue;
                if (t.Source.HasExitTime && !ended) continue;
                if (!ConditionsHold(t)) continue;
                // From any state into the current one only on a trigger, or it would restart every frame.
                if (t.FromAny && t.Source.To == _state && !t.UsesTrigger(_params)) continue;
                ConsumeTriggers(t);
                StartBlend(t.Source.BlendSeconds);
                Enter(t.Source.To, 0f);
                return;
            }
        }
    }

    private static bool ClipEnded(AnimationClip? clip, float prev, float now)
    {
        if (clip == null || clip.Length <= 0f) return true;
        if (!clip.Loop) return now >= clip.Length;
        // A looping clip ends each time a pass completes.
        return MathF.Floor(now / clip.Length) > MathF.Floor(prev / clip.Length);
    }

    private bool ConditionsHold(CompiledTransition t)
    {
        for (int c = 0; c < t.Conditions.Length; c++)
        {
            var (index, mode, threshold) = t.Conditions[c];
            float v = _params[index].Value;
            bool ok = mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Equals => MathF.Abs(v - threshold) < 1e-4f,
                ConditionMode.NotEqual => MathF.Abs(v - threshold) >= 1e-4f,
                ConditionMode.Greater => v > threshold,
                ConditionMode.Less => v < threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(CompiledTransition t)
    {
        for (int c = 0; c < t.Conditions.Length; c++)
        {
            int index = t.Conditions[c].Index;
            var slot = _params[index];
            if (slot.Kind != ParameterKind.Trigger) continue;
            slot.Value = 0f;
            _params[index] = slot;
        }
    }

    private void Enter(string state, float time)
    {
        _state = state;
        _controller!.States.TryGetValue(state, out _clip);
        _time = time;
        _entered = true;
    }

    private void PoseNow()
    {
        if (_clip == null) { _fromClip = null; return; }
        bool blending = _fromClip != null && _blendLength > 0f;
        if (blending)
        {
            _fromTime += Time.DeltaTime * Speed;
            _blendTime += Time.DeltaTime;
            if (_blendTime >= _blendLength) { _fromClip = null; blending = false; }
        }
        if (!blending) { Apply(_clip, _time); return; }

        Apply(_fromClip!, _fromTime);
        CaptureBlendSource();
        Apply(_clip, _time);
        float w = Math.Clamp(_blendTime / _blendLength, 0f, 1f);
        for (int i = 0; i < _blendTransforms.Count; i++)
        {
            var tr = _blendTransforms[i];
            if (tr.GameObject.IsDestroyed) continue;
            var (p, r, s) = _blendFrom[i];
            tr.LocalPosition = Vector3.Lerp(p, tr.LocalPosition, w);
            tr.LocalRotation = Quaternion.Slerp(r, tr.LocalRotation, w);
            tr.LocalScale = Vector3.Lerp(s, tr.LocalScale, w);
        }
    }

    private void Apply(AnimationClip clip, float time)
    {
        float t = ClipTime(clip, time);
        if (Runtime.Options.Strict) { clip.Pose(GameObject, t); return; }
        try { clip.Pose(GameObject, t); }
        catch (Exception e) { Runtime.ReportException(this, e); }
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        if (clip.Length <= 0f) return 0f;
        if (clip.Loop) { float t = time % clip.Length; return t < 0 ? t + clip.Length : t; }
        return Math.Clamp(time, 0f, clip.Length);
    }

    private void StartBlend(float seconds)
    {
        if (seconds <= 0f || _clip == null) { _fromClip = null; return; }
        // The first blended frame shows the old pose where it stood; the new one takes over from there.
        _fromClip = _clip;
        _fromTime = _time - Time.DeltaTime * Speed;
        _blendTime = -Time.DeltaTime;
        _blendLength = seconds;
    }

    private void CaptureBlendSource()
    {
        _blendTransforms.Clear();
        _blendFrom.Clear();
        Collect(Transform);
    }

    private void Collect(Transform t)
    {
        _blendTransforms.Add(t);
        _blendFrom.Add((t.LocalPosition, t.LocalRotation, t.LocalScale));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    // ----- events --------------------------------------------------------------------------------

    private void FireEvents(AnimationClip? clip, float prev, float now, bool includeStart)
    {
        if (clip == null || clip.Events.Count == 0 || now <= prev && !includeStart) return;
        float len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            FireWindow(clip, prev, now, includeStart);
            return;
        }
        // One delivery per pass: walk each pass the frame crossed (a long frame may cross several).
        int firstPass = (int)MathF.Floor(prev / len), lastPass = (int)MathF.Floor(now / len);
        if (lastPass - firstPass > 8) firstPass = lastPass - 8;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            float start = pass == firstPass ? prev - pass * len : 0f;
            float end = pass == lastPass ? now - pass * len : len;
            FireWindow(clip, start, end, includeStart || pass != firstPass);
            if (IsDestroyed) return;
        }
    }

    /// <summary>Events with start &lt; time ≤ end (start itself included on a fresh pass).</summary>
    private void FireWindow(AnimationClip clip, float start, float end, bool includeStart)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].Time;
            bool due = (at > start || includeStart && at >= start) && at <= end;
            // An event placed at the very end of a looping clip belongs to the pass it ends.
            if (!due) continue;
            Deliver(events[i].Function);
            if (IsDestroyed) return;
        }
    }

    private void Deliver(string function)
    {
        var list = GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IAnimationEventReceiver receiver || list[i].IsDestroyed) continue;
            if (Runtime.Options.Strict) { receiver.OnAnimationEvent(function); continue; }
            try { receiver.OnAnimationEvent(function); }
            catch (Exception e) { Runtime.ReportException(list[i], e); }
        }
        var handler = AnimationEvent;
        if (handler == null) return;
        if (Runtime.Options.Strict) { handler(function); return; }
        try { handler(function); }
        catch (Exception e) { Runtime.ReportException(this, e); }
    }

    // ----- compile -------------------------------------------------------------------------------

    private void Compile()
    {
        var c = _controller;
        if (c == null)
        {
            if (_compiledStates != -2) { _paramIndex.Clear(); _params.Clear(); _transitions.Clear(); _compiledStates = -2; }
            return;
        }
        if (_compiledStates == c.States.Count && _compiledParams == c.Parameters.Count && _compiledTransitions == c.Transitions.Count) return;

        // Keep values of parameters that survive the rebuild.
        var old = new Dictionary<int, ParamSlot>();
        foreach (var (id, index) in _paramIndex) old[id] = _params[index];
        _paramIndex.Clear(); _params.Clear(); _transitions.Clear();

        foreach (var (name, kind) in c.Parameters) AddParam(name, kind, declared: true, old);
        foreach (var t in c.Transitions)
        {
            var conds = new (int, ConditionMode, float)[t.Conditions.Length];
            for (int i = 0; i < conds.Length; i++)
            {
                var cond = t.Conditions[i];
                var guess = cond.Mode is ConditionMode.If or ConditionMode.IfNot ? ParameterKind.Bool : ParameterKind.Float;
                conds[i] = (AddParam(cond.Parameter, guess, declared: false, old), cond.Mode, cond.Threshold);
            }
            _transitions.Add(new CompiledTransition(t, t.From == Transition.AnyState, conds));
        }
        _compiledStates = c.States.Count; _compiledParams = c.Parameters.Count; _compiledTransitions = c.Transitions.Count;
    }

    private int AddParam(string name, ParameterKind kind, bool declared, Dictionary<int, ParamSlot> old)
    {
        int id = StringToHash(name);
        if (_paramIndex.TryGetValue(id, out int existing)) return existing;
        var slot = new ParamSlot { Kind = kind, Declared = declared };
        if (old.TryGetValue(id, out var prev)) { slot.Value = prev.Value; if (!declared) slot.Kind = prev.Kind; }
        _params.Add(slot);
        _paramIndex[id] = _params.Count - 1;
        return _params.Count - 1;
    }

    private struct ParamSlot
    {
        public ParameterKind Kind;
        public bool Declared;
        public float Value;
    }

    private sealed record CompiledTransition(Transition Source, bool FromAny, (int Index, ConditionMode Mode, float Threshold)[] Conditions)
    {
        public bool UsesTrigger(List<ParamSlot> slots)
        {
            foreach (var c in Conditions) if (slots[c.Index].Kind == ParameterKind.Trigger) return true;
            return false;
        }
    }
}
