using System.Numerics;

namespace Engine.Templates;

/// <summary>A fault in a template's text, at a line.</summary>
public sealed class TemplateSyntaxException(int line, string message) : Exception(message)
{
    public int line { get; } = line;
}

internal abstract class Statement(int line)
{
    public readonly int line = line;
}

/// <summary>A value written for a component field, kept as text until the field's type is known.</summary>
internal readonly record struct FieldValue(string field, string text, int line);

internal sealed class ComponentEntry(int line, string typeName)
{
    public readonly int line = line;
    public readonly string typeName = typeName;
    public readonly List<FieldValue> fields = [];
}

/// <summary><c>Type.field=a|b|c</c> on a pattern or a use: set on every object it makes, cycling through the choices.</summary>
internal sealed class Override(int line, string typeName, string field, string[] choices)
{
    public readonly int line = line;
    public readonly string typeName = typeName;
    public readonly string field = field;
    public readonly string[] choices = choices;

    public string Pick(int index) => choices[index % choices.Length];
}

internal sealed class ObjectStatement(int line, string name) : Statement(line)
{
    public readonly string name = name;
    public string? prefab;
    public string? tag;
    public bool? active;
    public Vector3 position;
    public Vector3? rotation;
    public Vector3? scale;
    public readonly List<ComponentEntry> components = [];
    public readonly List<Statement> children = [];
}

internal sealed class DefineStatement(int line, string name) : Statement(line)
{
    public readonly string name = name;
    public readonly List<Statement> body = [];
}

internal sealed class UseStatement(int line, DefineStatement define) : Statement(line)
{
    public readonly DefineStatement define = define;
    public Vector3 position;
    public readonly List<Override> overrides = [];
}

/// <summary>A body repeated at each of a list of points (offsets in the parent's space).</summary>
internal sealed class PatternStatement(int line, string kind, Vector3[] points) : Statement(line)
{
    public readonly string kind = kind;
    public readonly Vector3[] points = points;
    public readonly List<Statement> body = [];
    public readonly List<Override> overrides = [];
}

/// <summary>A picture: each point carries the snippet its character stands for.</summary>
internal sealed class PictureStatement(int line) : Statement(line)
{
    public readonly List<(Vector3 point, DefineStatement define)> cells = [];
    public readonly List<Override> overrides = [];
}
