/*
 * Turns template text into a tree of statements for a TemplateDocument, stopping at the first
 * fault with an exception that carries its line number. Split first cuts the text into numbered,
 * indented token lists, dropping blank and comment lines. State then walks that list with one
 * shared cursor, and its methods call each other recursively, so nesting in the text becomes
 * nesting in the tree. Settings pass through Args, which must be emptied by reads before Done is
 * called. Repeats are turned into concrete points here, through TemplatePatterns, while component
 * values stay text. Snippets are looked up as the lines are read, so their order in the text
 * matters.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Templates;

/// <summary>
/// Reads the template text format: one statement a line, nesting by indentation (spaces only), '#' starts a
/// comment. The whole grammar:
/// <code>
/// define NAME                                   a snippet, top level only, before its uses
/// object NAME [from=PREFAB] [tag=T] [active=false] [at=x,y,z] [rot=x,y,z] [scale=x,y,z|s] [+Type field=value …]
/// +Type field=value …                           more components for the enclosing object
/// use NAME [at=x,y,z] [Type.field=a|b …]
/// line    count=N (from=P to=Q | at=P step=D)
/// grid    cols=C rows=R at=P step=sx,sz [stagger=true]
/// circle  count=N at=P radius=R [start=deg]
/// arc     count=N at=P radius=R from=deg to=deg
/// sine    count=N at=P length=L amplitude=A [waves=W] [phase=deg]
/// zigzag  count=N at=P length=L amplitude=A [legs=K]
/// pyramid base=B at=P step=sx,sz
/// diamond size=B at=P step=sx,sz
/// text "WORD" at=P step=sx,sz [gap=1]
/// picture at=P step=sx,sz        with lines  "C = NAME"  (C stands for snippet NAME) and  "| ROW"  ('.' is empty)
/// </code>
/// A repeat's indented body is made once at each of its points; <c>Type.field=a|b</c> on a repeat sets that
/// field on each object it makes, taking the choices in turn. The file holds exactly one top-level object.
/// </summary>
public static class TemplateParser
{
    /// <summary>
    /// Counted after the quotes are taken off, so "ab" in quotes has length 2.
    /// </summary>
    private const int MaxNameLength = 64;

    /// <summary>
    /// The number counts from 1 in the raw text, and indent is the count of leading spaces. Split
    /// adds no line without tokens, which is why tokens[0] is read elsewhere without a check.
    /// </summary>
    private readonly record struct Line(int number, int indent, List<string> tokens);

    /// <summary>Parses a template; a fault in the text throws <see cref="TemplateSyntaxException"/> with its line.</summary>
    public static TemplateDocument Parse(string text, string source)
    {
        var lines = Split(text);
        var state = new State(lines);
        ObjectStatement? root = null;
        // The parent indent of -1 makes a line at column 0 count as deeper than its parent.
        // Snippets don't appear in this loop, because ParseDefine stores them in state.defines and
        // returns null.
        foreach (var st in state.ParseBlock(-1, null, topLevel: true))
        {
            if (st is ObjectStatement o)
            {
                if (root != null) throw new TemplateSyntaxException(o.line, "a template has one top-level object; put the others inside it");
                root = o;
            }
        }
        if (root == null) throw new TemplateSyntaxException(Math.Max(1, lines.Count > 0 ? lines[^1].number : 1), "the template holds no object");
        return new TemplateDocument(source, root, state.defines);
    }

    /// <summary>
    /// Dropped lines still count towards the numbering, so messages match what an editor shows.
    /// </summary>
    private static List<Line> Split(string text)
    {
        var result = new List<Line>();
        var raw = text.Split('\n');
        for (int n = 0; n < raw.Length; n++)
        {
            // Splitting on '\n' leaves a '\r' at the end of lines that end in "\r\n".
            var s = raw[n].TrimEnd('\r');
            int indent = 0;
            while (indent < s.Length && (s[indent] == ' ' || s[indent] == '\t'))
            {
                // A tab has no fixed width, so it could not be compared with other indents. This
                // holds for blank and comment lines too, but tabs between tokens are accepted.
                if (s[indent] == '\t') throw new TemplateSyntaxException(n + 1, "indent with spaces, not tabs");
                indent++;
            }
            var tokens = Tokenize(s, indent, n + 1);
            if (tokens.Count > 0) result.Add(new Line(n + 1, indent, tokens));
        }
        return result;
    }

    /// <summary>
    /// Cuts at white space outside quotes and leaves the quotes in the token, so tag="a b" stays
    /// one token and later code can still tell a quoted name from a setting.
    /// </summary>
    private static List<string> Tokenize(string s, int start, int line)
    {
        var tokens = new List<string>();
        int i = start;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            // Tested just where a token would begin, so a '#' inside one, as in tag=a#b, is kept
            // as text.
            if (s[i] == '#') break;
            int begin = i;
            bool quoted = false;
            while (i < s.Length && (quoted || !char.IsWhiteSpace(s[i])))
            {
                if (s[i] == '"') quoted = !quoted;
                i++;
            }
            if (quoted) throw new TemplateSyntaxException(line, "a quoted text is not closed");
            tokens.Add(s[begin..i]);
        }
        return tokens;
    }

    /// <summary>
    /// Methods here share the cursor: each consumes the lines that belong to its statement and
    /// leaves the cursor on the first line that doesn't.
    /// </summary>
    private sealed class State(List<Line> lines)
    {
        /// <summary>
        /// Holds finished snippets by exact, case-sensitive name, and is handed to the
        /// TemplateDocument at the end.
        /// </summary>
        public readonly Dictionary<string, DefineStatement> defines = new(StringComparer.Ordinal);
        /// <summary>
        /// Index of the next line not yet consumed; it just moves forward.
        /// </summary>
        private int _i;

        /// <summary>The statements indented deeper than <paramref name="parentIndent"/>, all at one depth.</summary>
        public List<Statement> ParseBlock(int parentIndent, ObjectStatement? owner, bool topLevel = false)
        {
            var list = new List<Statement>();
            // No deeper line gives an empty list, not an error. Callers that require a body check
            // for that themselves, as Body does.
            if (_i >= lines.Count || lines[_i].indent <= parentIndent) return list;
            // The first line sets the depth for the whole block, so any number of spaces will do
            // as long as siblings agree.
            int indent = lines[_i].indent;
            if (topLevel && indent != 0) throw new TemplateSyntaxException(lines[_i].number, "the first line must not be indented");
            while (_i < lines.Count && lines[_i].indent >= indent)
            {
                var line = lines[_i];
                // A statement that takes a body has consumed its deeper lines by now, so one still
                // found here has no parent, for example a line indented below a "+Type" line.
                if (line.indent > indent) throw new TemplateSyntaxException(line.number, "unexpected indentation");
                // Must move on before the statement is parsed, since a nested block starts reading
                // at the cursor.
                _i++;
                var st = ParseStatement(line, owner, topLevel);
                // Null stands for a line that has already stored its result elsewhere: a component
                // in its owner, a snippet in defines.
                if (st != null) list.Add(st);
            }
            // With a parent at 0 and a block at 4, a following line at 2 ends the loop and is
            // refused here, while one at 0 goes back to the outer block.
            if (_i < lines.Count && lines[_i].indent > parentIndent)
                throw new TemplateSyntaxException(lines[_i].number, "the indentation matches no outer line");
            return list;
        }

        /// <summary>
        /// The owner is the object whose indented block is being read. It is null at the top level
        /// and directly inside a snippet or repeat body, so component lines are refused there.
        /// </summary>
        private Statement? ParseStatement(Line line, ObjectStatement? owner, bool topLevel)
        {
            var head = line.tokens[0];
            if (head.StartsWith('+'))
            {
                if (owner == null) throw new TemplateSyntaxException(line.number, "a component line belongs inside an object");
                ReadComponents(line, 0, owner);
                return null;
            }
            if (topLevel && head != "object" && head != "define")
                throw new TemplateSyntaxException(line.number, $"only \"define\" and \"object\" lines may stand at the top level, not \"{head}\"");
            switch (head)
            {
                case "object": return ParseObject(line);
                case "define": return ParseDefine(line, topLevel);
                case "use": return ParseUse(line);
                case "text": return ParseText(line);
                case "picture": return ParsePicture(line);
                // These words must match the cases in ParsePattern, whose default branch takes
                // whatever is left as a diamond.
                case "line" or "grid" or "circle" or "arc" or "sine" or "zigzag" or "pyramid" or "diamond":
                    return ParsePattern(line);
                default:
                    throw new TemplateSyntaxException(line.number, $"unknown statement \"{head}\"");
            }
        }

        private ObjectStatement ParseObject(Line line)
        {
            // Catches a forgotten name: "object from=ball" is refused, while a quoted name may
            // contain '='.
            if (line.tokens.Count < 2 || line.tokens[1].Contains('=') && !line.tokens[1].StartsWith('"'))
                throw new TemplateSyntaxException(line.number, "an object needs a name: object NAME …");
            // Tag, prefab, active, rotation and scale stay null when not written, so "not given"
            // can be told from a value; position starts at zero.
            var obj = new ObjectStatement(line.number, Name(line, 1));
            int i = 2;
            // Settings of the object end at the first '+' token; key=value pairs after it are
            // fields of that component.
            for (; i < line.tokens.Count && !line.tokens[i].StartsWith('+'); i++)
            {
                var (key, value) = KeyValue(line, i);
                switch (key)
                {
                    case "from": obj.prefab = value; break;
                    case "tag": obj.tag = value; break;
                    case "active": obj.active = ParseBool(value, line.number, key); break;
                    case "at": obj.position = ParseVector3(value, line.number, key); break;
                    case "rot": obj.rotation = ParseVector3(value, line.number, key); break;
                    case "scale":
                        // One number scales all axes, so scale=2 gives (2, 2, 2), while
                        // scale=1,2,3 sets them one by one.
                        obj.scale = value.Contains(',') ? ParseVector3(value, line.number, key) : new Vector3(ParseFloat(value, line.number, key));
                        break;
                    default: throw new TemplateSyntaxException(line.number, $"an object has no setting \"{key}\" (from, tag, active, at, rot, scale)");
                }
            }
            ReadComponents(line, i, obj);
            // Passing obj as owner lets "+Type" lines in the block add to obj.components, after
            // those on the object's own line. What comes back is the child statements.
            obj.children.AddRange(ParseBlock(line.indent, obj));
            return obj;
        }

        /// <summary>
        /// Starts at token i, which must be a '+' token or past the end of the line. Naming a type
        /// twice makes two entries.
        /// </summary>
        private static void ReadComponents(Line line, int i, ObjectStatement obj)
        {
            ComponentEntry? current = null;
            for (; i < line.tokens.Count; i++)
            {
                var t = line.tokens[i];
                if (t.StartsWith('+'))
                {
                    var typeName = t[1..];
                    if (!IsIdentifier(typeName)) throw new TemplateSyntaxException(line.number, $"\"{t}\" is not a component name");
                    current = new ComponentEntry(line.number, typeName);
                    obj.components.Add(current);
                    continue;
                }
                var (key, value) = KeyValue(line, i);
                if (!IsIdentifier(key)) throw new TemplateSyntaxException(line.number, $"\"{key}\" is not a field name");
                // Not null here, because both callers start at a '+' token. The value is stored as
                // text, with its line for later messages.
                current!.fields.Add(new FieldValue(key, value, line.number));
            }
        }

        /// <summary>
        /// Registers the snippet and returns null, so it makes nothing where it stands. As a body
        /// can refer just to snippets finished above it, references can't form a loop.
        /// </summary>
        private DefineStatement? ParseDefine(Line line, bool topLevel)
        {
            if (!topLevel) throw new TemplateSyntaxException(line.number, "snippets are defined at the top level");
            if (line.tokens.Count != 2) throw new TemplateSyntaxException(line.number, "define NAME, with nothing after the name");
            var name = Name(line, 1);
            if (defines.ContainsKey(name)) throw new TemplateSyntaxException(line.number, $"\"{name}\" is defined twice");
            var def = new DefineStatement(line.number, name);
            def.body.AddRange(Body(line));
            defines[name] = def; // only after its body, so a snippet cannot use itself
            return null;
        }

        private UseStatement ParseUse(Line line)
        {
            if (line.tokens.Count < 2) throw new TemplateSyntaxException(line.number, "use NAME …");
            // The statement points at the snippet itself, not a copy, so its body is shared by all
            // its uses.
            var use = new UseStatement(line.number, Define(line, Name(line, 1)));
            var args = new Args(line, 2, use.overrides);
            use.position = args.Vec3("at", Vector3.Zero);
            args.Done();
            // ParseBlock would also refuse a deeper line, but with a message that doesn't name the
            // statement.
            NoBody(line);
            return use;
        }

        /// <summary>
        /// Reads the settings, computes the points at once, then reads the body. The body is parsed
        /// once, however many points there are.
        /// </summary>
        private PatternStatement ParsePattern(Line line)
        {
            // Filled by the Args constructor before the points are known, then copied into the
            // statement, which can't be made without its points.
            var overrides = new List<Override>();
            var a = new Args(line, 1, overrides);
            Vector3[] points;
            switch (line.tokens[0])
            {
                case "line":
                {
                    int count = a.Count("count");
                    // When both are written, "from" is used and "at" is left unread, so Done
                    // refuses the line.
                    var at = a.Has("from") ? a.Vec3("from") : a.Vec3("at");
                    // With count=3 from the origin, to=0,0,10 and step=0,0,5 give the same z
                    // values: 0, 5 and 10. The first divides a span, the second adds up steps.
                    points = a.Has("to") ? TemplatePatterns.Line(count, at, a.Vec3("to")) : TemplatePatterns.Steps(count, at, a.Vec3("step"));
                    break;
                }
                case "grid":
                    // cols=3 rows=2 step=2,1 stagger=true around x 0 gives x = -2, 0, 2 in the
                    // first row and -1, 1 in the second, five points in all.
                    points = TemplatePatterns.Grid(a.Count("cols"), a.Count("rows"), a.Vec3("at"), a.Vec2("step"), a.Bool("stagger", false));
                    break;
                case "circle":
                    // Divides the turn by count, so the last point doesn't fall on the first:
                    // count=4 gives 0, 90, 180 and 270 degrees.
                    points = TemplatePatterns.Circle(a.Count("count"), a.Vec3("at"), a.Float("radius"), a.Float("start", 0f));
                    break;
                case "arc":
                    // Divides by count - 1 to include both ends: count=3 from=0 to=180 gives 0, 90
                    // and 180 degrees.
                    points = TemplatePatterns.Arc(a.Count("count"), a.Vec3("at"), a.Float("radius"), a.Float("from"), a.Float("to"));
                    break;
                case "sine":
                    // At the origin, count=5 length=8 amplitude=2 with the defaults gives x = 0,
                    // 2, 0, -2, 0 at z = 0, 2, 4, 6, 8.
                    points = TemplatePatterns.Sine(a.Count("count"), a.Vec3("at"), a.Float("length"), a.Float("amplitude"), a.Float("waves", 1f), a.Float("phase", 0f));
                    break;
                case "zigzag":
                    // The same numbers with two legs give x = -2, 0, 2, 0, -2: a zigzag starts at
                    // its edge, not in the middle.
                    points = TemplatePatterns.Zigzag(a.Count("count"), a.Vec3("at"), a.Float("length"), a.Float("amplitude"), a.Count("legs", 2));
                    break;
                case "pyramid":
                    points = TemplatePatterns.Pyramid(a.Count("base", max: 64), a.Vec3("at"), a.Vec2("step"));
                    break;
                default:
                    // A diamond has size squared points (size 3: 1+2+3+2+1 = 9), so the cap of 64
                    // gives at most 4096, equal to MaxPoints. A pyramid of base 64 has 2080.
                    points = TemplatePatterns.Diamond(a.Count("size", max: 64), a.Vec3("at"), a.Vec2("step"));
                    break;
            }
            // Has to come after the last read above, as any key still unread counts as unknown.
            a.Done();
            var p = new PatternStatement(line.number, line.tokens[0], points);
            p.overrides.AddRange(overrides);
            p.body.AddRange(Body(line));
            return p;
        }

        private PatternStatement ParseText(Line line)
        {
            // The quotes are required even for a single word, so a missing word isn't confused
            // with a setting such as at=.
            if (line.tokens.Count < 2 || !line.tokens[1].StartsWith('"'))
                throw new TemplateSyntaxException(line.number, "text \"WORD\" at=… step=…");
            var word = Unquote(line.tokens[1], line.number);
            var overrides = new List<Override>();
            var a = new Args(line, 2, overrides);
            // A null result means that some character has no glyph, and is turned into a syntax
            // error here.
            var rows = TemplateFont.Rows(word, a.Count("gap", 1, min: 0, max: 8))
                       ?? throw new TemplateSyntaxException(line.number, $"\"{word}\" has a character the ball font lacks (letters, digits, ! ? - +)");
            var at = a.Vec3("at");
            var step = a.Vec2("step");
            a.Done();
            var cells = TemplatePatterns.Picture(rows, at, step);
            // Only the points are kept: unlike in a picture, every filled cell gets the same body,
            // so its character no longer matters.
            var p = new PatternStatement(line.number, "text", [.. cells.Select(c => c.point)]);
            p.overrides.AddRange(overrides);
            p.body.AddRange(Body(line));
            return p;
        }

        /// <summary>
        /// Reads its indented lines itself instead of calling ParseBlock, since legend lines and
        /// rows are not statements. They may come in any order, because cells are matched to
        /// snippets after the last one is read.
        /// </summary>
        private PictureStatement ParsePicture(Line line)
        {
            var pic = new PictureStatement(line.number);
            var a = new Args(line, 1, pic.overrides);
            var at = a.Vec3("at");
            var step = a.Vec2("step");
            a.Done();
            var legend = new Dictionary<char, DefineStatement>();
            var rows = new List<string>();
            // Runs parallel to rows, so that a bad cell is reported at its own row and not at the
            // picture's first line.
            var rowLines = new List<int>();
            while (_i < lines.Count && lines[_i].indent > line.indent)
            {
                var l = lines[_i++];
                if (l.tokens[0] == "|")
                {
                    // A space inside a row would split it into more tokens, so gaps have to be
                    // written as '.'.
                    if (l.tokens.Count != 2) throw new TemplateSyntaxException(l.number, "a picture row is \"| ROW\", one word of cells");
                    rows.Add(l.tokens[1]);
                    rowLines.Add(l.number);
                }
                else if (l.tokens.Count == 3 && l.tokens[0].Length == 1 && l.tokens[1] == "=")
                {
                    char c = l.tokens[0][0];
                    if (c == '.' || c == '|') throw new TemplateSyntaxException(l.number, $"'{c}' cannot stand for a snippet");
                    legend[c] = Define(l, Name(l, 2));
                }
                else throw new TemplateSyntaxException(l.number, "a picture holds lines \"C = SNIPPET\" and \"| ROW\"");
            }
            if (rows.Count == 0) throw new TemplateSyntaxException(line.number, "the picture has no rows");
            // Checked before the cells are built, so the legend lookup below can't fail with an
            // exception that has no line number.
            for (int r = 0; r < rows.Count; r++)
                foreach (var cell in rows[r])
                    if (cell != '.' && !legend.ContainsKey(cell))
                        throw new TemplateSyntaxException(rowLines[r], $"the picture's '{cell}' has no line \"{cell} = SNIPPET\"");
            // Rows "B.B" and "..B" with step=1,2 at the origin give x = -1 and 1 at z = 2, then x
            // = 1 at z = 0.
            foreach (var (point, cell) in TemplatePatterns.Picture(rows, at, step)) pic.cells.Add((point, legend[cell]));
            return pic;
        }

        /// <summary>
        /// Reads a body that must exist. The owner is null, since the body of a snippet or repeat
        /// belongs to no object, and components need an object line inside it.
        /// </summary>
        private List<Statement> Body(Line line)
        {
            var body = ParseBlock(line.indent, null);
            if (body.Count == 0) throw new TemplateSyntaxException(line.number, $"\"{line.tokens[0]}\" needs an indented body below it");
            return body;
        }

        private void NoBody(Line line)
        {
            if (_i < lines.Count && lines[_i].indent > line.indent)
                throw new TemplateSyntaxException(lines[_i].number, $"\"{line.tokens[0]}\" takes no indented body");
        }

        /// <summary>
        /// Sees snippets already completed, so a use above its define, or inside it, fails here.
        /// </summary>
        private DefineStatement Define(Line line, string name) =>
            defines.TryGetValue(name, out var d) ? d
                : throw new TemplateSyntaxException(line.number, $"no snippet \"{name}\" is defined above this line");
    }

    /// <summary>The key=value settings of a line, each to be taken once; Type.field keys become overrides.</summary>
    private sealed class Args
    {
        private readonly Line _line;
        /// <summary>
        /// Settings not yet read. Reads remove their key, and what remains at Done is an error.
        /// </summary>
        private readonly Dictionary<string, string> _map = new(StringComparer.Ordinal);

        /// <summary>
        /// Sorts the tokens from start onwards: dotted keys go into the caller's overrides list in
        /// written order, the rest into the map.
        /// </summary>
        public Args(Line line, int start, List<Override> overrides)
        {
            _line = line;
            for (int i = start; i < line.tokens.Count; i++)
            {
                var (key, value) = KeyValue(line, i);
                int dot = key.IndexOf('.');
                // The dot is sought in the key alone, so at=1.5,0,0 is a plain setting. A key that
                // starts with a dot goes into the map and ends up refused by Done.
                if (dot > 0)
                {
                    var type = key[..dot];
                    var field = key[(dot + 1)..];
                    if (!IsIdentifier(type) || !IsIdentifier(field)) throw new TemplateSyntaxException(line.number, $"\"{key}\" is not Type.field");
                    // Ball.color=red|blue becomes two choices, and Override.Pick(2) wraps round to
                    // "red". Quotes are already gone by now, so they don't protect a '|' from the
                    // split.
                    overrides.Add(new Override(line.number, type, field, value.Split('|')));
                }
                else if (!_map.TryAdd(key, value)) throw new TemplateSyntaxException(line.number, $"\"{key}\" is given twice");
            }
        }

        public bool Has(string key) => _map.ContainsKey(key);

        /// <summary>
        /// Removes the key as it reads it, so a second read of the same key would report it as
        /// missing. Use Has to look without taking.
        /// </summary>
        private string Take(string key)
        {
            if (!_map.Remove(key, out var v)) throw new TemplateSyntaxException(_line.number, $"\"{_line.tokens[0]}\" needs {key}=…");
            return v;
        }

        /// <summary>
        /// Without a default the setting is required. The range applies to written values; the
        /// default is returned unchecked.
        /// </summary>
        public int Count(string key, int? def = null, int min = 1, int max = TemplatePatterns.MaxPoints)
        {
            if (def is int d && !Has(key)) return d;
            var text = Take(key);
            // Only a sign and digits are accepted, so "3.0" is refused, and a number too large for
            // an int fails in the same way as a word.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                throw new TemplateSyntaxException(_line.number, $"{key} must be a whole number from {min} to {max}, not \"{text}\"");
            return n;
        }

        /// <summary>
        /// The default covers an absent key alone; a key that is present with a bad value still
        /// throws.
        /// </summary>
        public float Float(string key, float? def = null) => def is float d && !Has(key) ? d : ParseFloat(Take(key), _line.number, key);
        public bool Bool(string key, bool def) => Has(key) ? ParseBool(Take(key), _line.number, key) : def;
        public Vector3 Vec3(string key, Vector3? def = null) => def is Vector3 d && !Has(key) ? d : ParseVector3(Take(key), _line.number, key);

        /// <summary>
        /// Used for step, where the first number runs along x and the second, Y in the vector,
        /// along z in TemplatePatterns.
        /// </summary>
        public Vector2 Vec2(string key)
        {
            var v = Floats(Take(key), 2, _line.number, key);
            return new Vector2(v[0], v[1]);
        }

        /// <summary>
        /// Throws for the first key left over, which is how misspelt settings are found. A new
        /// statement that skips this call would accept them silently.
        /// </summary>
        public void Done()
        {
            foreach (var key in _map.Keys)
                throw new TemplateSyntaxException(_line.number, $"\"{_line.tokens[0]}\" has no setting \"{key}\"");
        }
    }

    /// <summary>
    /// Splits at the first '=', so a=b=c has the key "a" and the value "b=c".
    /// </summary>
    private static (string key, string value) KeyValue(Line line, int i)
    {
        var t = line.tokens[i];
        int eq = t.IndexOf('=');
        if (eq <= 0 || t.StartsWith('"')) throw new TemplateSyntaxException(line.number, $"expected key=value, found \"{t}\"");
        var value = t[(eq + 1)..];
        // Tested before the quotes are removed, so tag= is refused but tag="" passes as an empty
        // text.
        if (value.Length == 0) throw new TemplateSyntaxException(line.number, $"\"{t[..eq]}\" has no value");
        return (t[..eq], Unquote(value, line.number));
    }

    private static string Name(Line line, int i)
    {
        var name = Unquote(line.tokens[i], line.number);
        if (name.Length == 0 || name.Length > MaxNameLength)
            throw new TemplateSyntaxException(line.number, $"a name has 1 to {MaxNameLength} characters");
        return name;
    }

    /// <summary>
    /// Returns the inside of a fully quoted text and leaves unquoted text as it is. There is no
    /// escape, so a value can't contain a quote: a"b" and "a""b" are both refused.
    /// </summary>
    private static string Unquote(string s, int line)
    {
        if (s.Length >= 2 && s[0] == '"' && s[^1] == '"' && s.IndexOf('"', 1) == s.Length - 1) return s[1..^1];
        if (s.Contains('"')) throw new TemplateSyntaxException(line, $"quote a whole value or name, not part of it: {s}");
        return s;
    }

    /// <summary>
    /// Letters and digits are meant in the Unicode sense, not just a to z. An empty text is no
    /// identifier, nor is one that starts with a digit.
    /// </summary>
    private static bool IsIdentifier(string s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    internal static float ParseFloat(string text, int line, string what)
    {
        // The invariant culture reads 1.5 alike on every machine, and commas are not accepted,
        // which leaves them free as separators. IsFinite refuses NaN, infinity and values beyond
        // the range of a float, such as 1e99.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw new TemplateSyntaxException(line, $"{what} must be a number, not \"{text}\"");
        return f;
    }

    /// <summary>
    /// Case matters: "True" is refused.
    /// </summary>
    private static bool ParseBool(string text, int line, string what) => text switch
    {
        "true" => true,
        "false" => false,
        _ => throw new TemplateSyntaxException(line, $"{what} must be true or false, not \"{text}\""),
    };

    private static Vector3 ParseVector3(string text, int line, string what)
    {
        var v = Floats(text, 3, line, what);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// The count must match exactly: for n = 3, both 1,2 and 1,2,3,4 are refused. Quoted values may
    /// have spaces after the commas, as ParseFloat ignores white space around a number.
    /// </summary>
    private static float[] Floats(string text, int n, int line, string what)
    {
        var parts = text.Split(',');
        if (parts.Length != n) throw new TemplateSyntaxException(line, $"{what} takes {n} numbers joined by commas, not \"{text}\"");
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = ParseFloat(parts[i], line, what);
        return r;
    }
}
