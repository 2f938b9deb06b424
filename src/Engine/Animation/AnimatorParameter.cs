namespace Engine.Animation;

/// <summary>A named parameter of a controller and the value each animator starts with.</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type)
{
    public readonly string name = name;
    public readonly AnimatorParameterType type = type;
    public int defaultInt;
    public float defaultFloat;
    public bool defaultBool;
}
