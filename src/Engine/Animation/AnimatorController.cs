namespace Engine.Animation;

public enum AnimatorParameterType { Trigger, Int, Bool, Float }

/// <summary>A named parameter of a controller and the value each animator starts with.</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type)
{
    public readonly string name = name;
    public readonly AnimatorParameterType type = type;
    public int defaultInt;
    public float defaultFloat;
    public bool defaultBool;
}

public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>
/// A way out of a state. It fires when all its conditions hold and, with <see cref="hasExitTime"/>, once the
/// state has played <see cref="exitTime"/> of its clip (1 = the clip's end). Triggers it reads are used up.
/// </summary>
public sealed class AnimatorTransition(AnimatorState destination)
{
    public readonly AnimatorState destination = destination;
    public readonly List<AnimatorCondition> conditions = [];
    public bool hasExitTime;
    /// <summary>In lengths of the state's clip.</summary>
    public float exitTime = 1f;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger) => When(AnimatorConditionMode.If, trigger);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(AnimatorConditionMode.Equals, parameter, value);

    public AnimatorTransition AtEnd(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of a controller, playing one clip (or none, to hold the pose) at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip)
{
    public readonly string name = name;
    public AnimationClip? clip = clip;
    public float speed = 1f;
    public readonly List<AnimatorTransition> transitions = [];

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}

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
