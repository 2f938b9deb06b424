/*
 * Names the kinds of parameter that an AnimatorController can declare.
 */
namespace Engine.Animation;

public enum AnimatorParameterType { Trigger, Int, Bool, Float }
