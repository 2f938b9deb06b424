using System.Numerics;
using Engine.Physics;

namespace Engine.Core;

/// <summary>Marks a public field that a copy of a template does not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute
{
}
