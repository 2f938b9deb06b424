using Engine.Core;
namespace Engine.Templates;

/// <summary>Templates from text in memory, with the same messages as files: a fault is one error naming the line.</summary>
public static class TemplateText
{
    /// <summary>The template tree the text describes, or null (and one logged error) when the text is faulty.</summary>
    public static GameObject? Load(string text, string source)
    {
        try { return TemplateBuilder.Build(TemplateParser.Parse(text, source)); }
        catch (TemplateSyntaxException ex)
        {
            Debug.LogError($"Template \"{source}\", line {ex.line}: {ex.Message}");
            return null;
        }
    }
}
