using System.Numerics;

namespace Engine.Templates;

/// <summary>A parsed template file: its snippets and its one root object. Immutable once parsed, so it can be cached.</summary>
public sealed class TemplateDocument
{
    internal TemplateDocument(string source, ObjectStatement root, IReadOnlyDictionary<string, DefineStatement> defines)
    {
        this.source = source;
        this.root = root;
        this.defines = defines;
    }

    /// <summary>The name used in messages: the resource path or the file name.</summary>
    public string source { get; }
    internal ObjectStatement root { get; }
    internal IReadOnlyDictionary<string, DefineStatement> defines { get; }
}
