/*
 * Walks a parsed document recursively: BuildObject makes an object, sets its transform, components
 * and overrides, then passes its children to BuildAll and BuildStatement, which expand snippets,
 * patterns and pictures in place. Offsets add up and overrides pile up on the way down until an
 * object takes both. One Context per Build holds the warnings given and the object count, while
 * the field cache is static and shared by all builds under a lock. Too many objects or too deep a
 * nesting ends the build with a TemplateSyntaxException.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Turns a parsed template into an object tree kept as a template (no engine calls until it is copied). Names the
/// game has not registered, and fields that do not exist or cannot take the value, give one warning each and are
/// skipped; the rest of the tree is built.
/// </summary>
public static class TemplateBuilder
{
    /// <summary>A guard against repeats nested into millions of objects.</summary>
    public const int MaxObjects = 20000;

    /// <summary>
    /// A failed lookup is kept too, as null, so reflection runs once for each type and name.
    /// </summary>
    private static readonly Dictionary<(Type, string), FieldInfo?> s_fields = [];
    private static readonly Lock s_lock = new();

    public static GameObject Build(TemplateDocument doc)
    {
        var ctx = new Context(doc.source);
        return ctx.BuildObject(doc.root, null, Vector3.Zero, [], 0)!;
    }

    private sealed class Context(string source)
    {
        private readonly HashSet<string> _warned = [];
        private int _objects;

        private void Warn(int line, string message)
        {
            var text = $"{source}, line {line}: {message}";
            // The whole text is the key, so a faulty line inside a pattern of 50 points warns
            // once, while the same mistake on another line warns again.
            if (_warned.Add(text)) Debug.LogWarning(text);
        }

        public GameObject BuildObject(ObjectStatement st, Transform? parent, Vector3 offset, List<(Override o, int index)> overrides, int depth)
        {
            // Counted before the object is made, so number 20001 throws. A cloned prefab counts as
            // one, whatever it contains.
            if (++_objects > MaxObjects) throw new TemplateSyntaxException(st.line, $"the template makes more than {MaxObjects} objects");
            GameObject go;
            GameObject? prefab = null;
            if (st.prefab != null)
            {
                prefab = TemplateTypes.Prefab(st.prefab);
                if (prefab == null) Warn(st.line, $"no prefab \"{st.prefab}\" to copy; the object is made empty");
            }
            if (prefab != null)
            {
                go = Cloner.Clone(prefab, parent);
                go.name = st.name;
            }
            else go = parent == null ? GameObject.CreateTemplate(st.name) : new GameObject(st.name, parent);

            if (st.tag != null) go.tag = st.tag;
            if (st.active is bool a) go.SetActiveRaw(a);
            // The position is set outright, so a clone never keeps its prefab's position. Tag,
            // active state, rotation and scale stay as the prefab has them unless the statement
            // gives them.
            go.transform.localPosition = offset + st.position;
            if (st.rotation is Vector3 r) go.transform.localEulerAngles = r;
            if (st.scale is Vector3 s) go.transform.localScale = s;

            foreach (var entry in st.components)
            {
                // A component already there, from the prefab or an earlier entry, is reused, so
                // two entries of one type set the same component.
                var c = ComponentFor(go, entry.typeName, entry.line);
                if (c == null) continue;
                foreach (var f in entry.fields) SetField(c, entry.typeName, f.field, f.text, f.line);
            }
            // Run after the object's own fields, so an override wins over them, and a later
            // override in the list wins over an earlier one.
            foreach (var (o, index) in overrides)
            {
                var c = ComponentFor(go, o.typeName, o.line, add: false);
                if (c != null) SetField(c, o.typeName, o.field, o.Pick(index), o.line);
            }
            // The children start from zero and with no overrides: their parent already carries the
            // offset, and an override is meant for the objects directly in the repeated body, not
            // for those below them.
            BuildAll(st.children, go.transform, Vector3.Zero, [], depth + 1);
            return go;
        }

        private void BuildAll(List<Statement> statements, Transform parent, Vector3 offset, List<(Override, int)> overrides, int depth)
        {
            foreach (var st in statements) BuildStatement(st, parent, offset, overrides, depth);
        }

        private void BuildStatement(Statement st, Transform parent, Vector3 offset, List<(Override, int)> overrides, int depth)
        {
            // Snippets are resolved before their uses, so this depth is only reached by a broken tree.
            if (depth > 64) throw new TemplateSyntaxException(st.line, "the template nests too deeply");
            switch (st)
            {
                case ObjectStatement o:
                    BuildObject(o, parent, offset, overrides, depth);
                    break;
                case UseStatement u:
                    // A use makes a single copy, so its overrides pick index 0. Offsets add up: a
                    // use at x = 10 holding a pattern point at x = 2 puts its object at x = 12.
                    BuildAll(u.define.body, parent, offset + u.position, With(overrides, u.overrides, 0), depth + 1);
                    break;
                case PatternStatement p:
                    for (int i = 0; i < p.points.Length; i++)
                        BuildAll(p.body, parent, offset + p.points[i], With(overrides, p.overrides, i), depth + 1);
                    break;
                case PictureStatement pic:
                    for (int i = 0; i < pic.cells.Count; i++)
                        BuildAll(pic.cells[i].define.body, parent, offset + pic.cells[i].point, With(overrides, pic.overrides, i), depth + 1);
                    break;
            }
        }

        // Outer settings first, so the nearer repeat's choice is the one that stays.
        private static List<(Override, int)> With(List<(Override, int)> outer, List<Override> inner, int index)
        {
            if (inner.Count == 0) return outer;
            // Copied because sibling repeats share the outer list; adding to it would carry one
            // repeat's overrides into the next.
            var list = new List<(Override, int)>(outer);
            foreach (var o in inner) list.Add((o, index));
            return list;
        }

        private Component? ComponentFor(GameObject go, string shortName, int line, bool add = true)
        {
            var type = TemplateTypes.Resolve(shortName);
            if (type == null)
            {
                Warn(line, $"unknown component type \"{shortName}\"; skipped");
                return null;
            }
            // An instance of a derived type also matches, so asking for a base type finds the
            // subclass already on the object.
            foreach (var c in go.GetAllComponents())
                if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
            if (!add)
            {
                Warn(line, $"\"{go.name}\" has no {shortName} to set; skipped");
                return null;
            }
            return go.AddComponent(type);
        }

        private void SetField(Component c, string typeName, string field, string text, int line)
        {
            // Looked up on the component's actual type, which may be a subclass of the one the
            // template names.
            var f = FieldOf(c.GetType(), field);
            if (f == null)
            {
                Warn(line, $"{typeName} has no field \"{field}\" that a template can set; skipped");
                return;
            }
            if (!TemplateValues.TryParse(text, f.FieldType, out var value, out var expected))
            {
                Warn(line, $"{typeName}.{field} takes {expected}, not \"{text}\"; skipped");
                return;
            }
            f.SetValue(c, value);
        }
    }

    /// <summary>A public or [SerializeField] instance field that copies keep, or null.</summary>
    private static FieldInfo? FieldOf(Type type, string name)
    {
        lock (s_lock)
        {
            if (s_fields.TryGetValue((type, name), out var known)) return known;
            FieldInfo? found = null;
            // Climbs from the actual type and stops before Component, whose own fields stay out of
            // reach. Each level is searched separately because reflection does not return a base
            // class's private fields from a derived type. A field refused at one level does not
            // end the search.
            for (var t = type; t != null && t != typeof(Component) && found == null; t = t.BaseType)
            {
                var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (f == null || f.IsInitOnly || f.IsLiteral) continue;
                // A public field counts unless marked NonSerializedField; a non-public one only
                // with SerializeField.
                bool kept = (f.IsPublic && f.GetCustomAttribute<NonSerializedFieldAttribute>() == null)
                            || f.GetCustomAttribute<SerializeFieldAttribute>() != null;
                if (kept && TemplateValues.CanHold(f.FieldType)) found = f;
            }
            s_fields[(type, name)] = found;
            return found;
        }
    }
}
