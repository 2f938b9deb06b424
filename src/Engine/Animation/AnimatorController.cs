namespace Engine.Animation;

/// <summary>
/// A state machine shared by every animator that uses it, including every copy of a template: it holds
/// no playing state of its own. Build it once in code; <see cref="Animator"/> keeps the per-object state.
/// </summary>
public sealed class AnimatorController(string name = "Controller")
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorParameter> _parameters = [];

    public string name = name;
    public readonly List<AnimatorTransition> anyStateTransitions = [];
    /// <summary>The state an animator starts in; the first one added unless set.</summary>
    public AnimatorState? defaultState;

    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorParameter> parameters => _parameters;

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        var s = new AnimatorState(stateName, clip);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
            if (s.name == stateName) return s;
        return null;
    }

    public AnimatorParameter AddParameter(string parameterName, AnimatorParameterType type)
    {
        foreach (var p in _parameters)
            if (p.name == parameterName) return p;
        var np = new AnimatorParameter(parameterName, type);
        _parameters.Add(np);
        return np;
    }

    public void AddTrigger(string trigger) => AddParameter(trigger, AnimatorParameterType.Trigger);

    public void AddInt(string parameterName, int defaultValue = 0) =>
        AddParameter(parameterName, AnimatorParameterType.Int).defaultInt = defaultValue;

    public void AddBool(string parameterName, bool defaultValue = false) =>
        AddParameter(parameterName, AnimatorParameterType.Bool).defaultBool = defaultValue;

    public void AddFloat(string parameterName, float defaultValue = 0f) =>
        AddParameter(parameterName, AnimatorParameterType.Float).defaultFloat = defaultValue;

    /// <summary>A transition from whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }
}
