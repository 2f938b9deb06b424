using System.Text.RegularExpressions;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// A folder of template files served as resources: "Stages/12" reads "ROOT/Stages/12.txt". Only the folders and
/// name shapes allowed here are served, so no resource path can reach outside the root. Each file is parsed
/// once; a faulty file is logged once as an error with its line and then counts as missing.
/// </summary>
public sealed partial class TemplateFolder
{
    public const string Extension = ".txt";

    /// <summary>Template files are small; anything bigger is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly string _root;
    private readonly Dictionary<string, Regex> _allowed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateDocument?> _parsed = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public TemplateFolder(string root)
    {
        _root = Path.GetFullPath(root);
    }

    public string root => _root;

    /// <summary>Serves "<paramref name="folder"/>/NAME" for names that match <paramref name="namePattern"/> in full.</summary>
    public TemplateFolder Allow(string folder, string namePattern)
    {
        if (!SafeSegment().IsMatch(folder)) throw new ArgumentException($"\"{folder}\" is not a plain folder name.", nameof(folder));
        _allowed[folder] = new Regex($"^(?:{namePattern})$", RegexOptions.CultureInvariant);
        return this;
    }

    /// <summary>Makes <see cref="Resources.Load"/> find this folder's templates.</summary>
    public TemplateFolder Install()
    {
        Resources.AddProvider(Load);
        return this;
    }

    /// <summary>The file behind a resource path, or null when the path is not one this folder serves.</summary>
    public string? FileFor(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 128) return null;
        int slash = path.IndexOf('/');
        if (slash <= 0 || slash != path.LastIndexOf('/')) return null;
        var folder = path[..slash];
        var name = path[(slash + 1)..];
        if (!_allowed.TryGetValue(folder, out var shape) || !SafeSegment().IsMatch(name) || !shape.IsMatch(name)) return null;
        var file = Path.GetFullPath(Path.Combine(_root, folder, name + Extension));
        // The shapes above already rule out "..", separators and drive names; this is the last word.
        return file.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? file : null;
    }

    /// <summary>The parsed template at a resource path, or null when it is missing, refused or faulty.</summary>
    public TemplateDocument? Parse(string path)
    {
        lock (_lock)
            if (_parsed.TryGetValue(path, out var known)) return known;
        var file = FileFor(path);
        TemplateDocument? doc = null;
        if (file != null && (File.Exists(file) || new FileInfo(file).LinkTarget != null))
        {
            try
            {
                // Bounded, and regular files only: a FIFO would hang the loader, a link to /dev/zero fill memory.
                var bytes = SmallFile.Read(file, MaxFileBytes, out string problem)
                    ?? throw new TemplateSyntaxException(1, $"the file cannot be read: {problem}");
                using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                doc = TemplateParser.Parse(reader.ReadToEnd(), path);
            }
            catch (TemplateSyntaxException ex)
            {
                Debug.LogError($"Template \"{path}\" ({Path.GetFileName(file)}), line {ex.line}: {ex.Message}");
            }
            catch (IOException ex)
            {
                Debug.LogError($"Template \"{path}\" could not be read: {ex.Message}");
            }
        }
        lock (_lock) _parsed[path] = doc;
        return doc;
    }

    /// <summary>A fresh template object tree for a resource path, or null.</summary>
    public GameObject? Load(string path)
    {
        var doc = Parse(path);
        if (doc == null) return null;
        try { return TemplateBuilder.Build(doc); }
        catch (TemplateSyntaxException ex)
        {
            Debug.LogError($"Template \"{path}\", line {ex.line}: {ex.Message}");
            lock (_lock) _parsed[path] = null;
            return null;
        }
    }

    /// <summary>Forgets parsed files, so edited files are read again.</summary>
    public void ClearCache()
    {
        lock (_lock) _parsed.Clear();
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex SafeSegment();
}
