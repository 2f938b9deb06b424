using System.Numerics;
using Engine.Physics;

namespace Engine.Core;

/// <summary>Marks a private field that a copy of a template takes over, as public fields are.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
