namespace Engine.Animation;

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
