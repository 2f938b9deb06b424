namespace Engine.Animation;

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
