using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vantorel.Engine;

/// <summary>
/// Refuses a template whose copies would not be faithful: a field whose value a clone would share
/// with the template although it belongs to each copy, or a reference into the tree that a clone
/// would leave pointing at the template. Run once, when a template is built, over the values its
/// builder left in the fields (see <see cref="Scene.Instantiate(GameObject, GameObject?)"/> for
/// what a clone copies).
/// </summary>
internal static class TemplateCheck
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>Throws <see cref="AssetLoadException"/> naming the template, the component type and the field of the first fault.</summary>
    public static void Check(string path, GameObject template)
    {
        var tree = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Collect(template, tree);
        CheckObject(path, template, tree);
    }

    private static void Collect(GameObject go, HashSet<object> tree)
    {
        tree.Add(go);
        foreach (var c in go.components) tree.Add(c);
        foreach (var child in go.children) Collect(child, tree);
    }

    private static void CheckObject(string path, GameObject go, HashSet<object> tree)
    {
        foreach (var c in go.components)
        {
            if (c.IsDestroyed) continue;
            SceneComponent? fresh = null;
            foreach (var f in FieldsOf(c.GetType()))
            {
                var value = f.GetValue(c);
                var fault = Inspect(value, copied: true, tree, depth: 0);
                if (fault == null && value != null && CloneContext.IsCopiedCollection(value))
                {
                    // A clone's collections are those a new instance of the component makes.
                    fresh ??= (SceneComponent)Activator.CreateInstance(c.GetType())!;
                    if (f.GetValue(fresh)?.GetType() != value.GetType())
                        fault = $"a {TypeName(value.GetType())} that a new {c.GetType().Name} does not make: a clone gets its collections from a new instance of the component, so declare the field with its collection (= new())";
                }
                if (fault != null)
                    throw new AssetLoadException(path, $"{c.GetType().Name}.{FieldName(f)}", $"on '{Logger.PathOf(go)}': {fault}");
            }
        }
        foreach (var child in go.children) CheckObject(path, child, tree);
    }

    /// <summary>
    /// What is wrong with a value for a clone, or null. <paramref name="copied"/>: the clone makes
    /// its own copy of what holds the value (a component's field, a list, a dictionary or an array),
    /// so references inside the tree are remapped; inside a struct nothing is.
    /// </summary>
    // A struct's or a lambda's captured fields are read where the trimmer may have kept no record of
    // them (the release, compiled ahead of time): there the check sees less. Every test run checks the
    // same templates in full, so a fault is found before a release is made.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The check reads what the build kept; test runs check every template in full.")]
    private static string? Inspect(object? value, bool copied, HashSet<object> tree, int depth)
    {
        if (value == null || value is string || depth > 16) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsPointer) return null;
        switch (value)
        {
            case GameObject or SceneComponent:
                return copied || !tree.Contains(value) ? null
                    : $"a reference to {Describe(value)} inside the template, held where a clone does not look (a struct or tuple), so every copy would point at the template";
            case Delegate d:
                foreach (var part in d.GetInvocationList())
                {
                    var target = part.Target;
                    if (target == null) continue;
                    if (target is SceneComponent && tree.Contains(target))
                    {
                        if (!copied) return $"a delegate bound to {Describe(target)} inside the template, held in a struct or tuple, so every copy would call the template";
                        continue;
                    }
                    if (CapturedPart(target, tree, depth) is { } captured)
                        return $"a lambda that captured {Describe(captured)} inside the template; a clone cannot remap what a lambda captured, so every copy would act on the template (use a method of a component of the tree instead)";
                }
                return null;
            case ICloneRemappable:
                if (!copied) return $"a {TypeName(type)} held in a struct or tuple, where a clone does not copy it, so every copy would share it with the template";
                return value is ICloneInspectable shown ? InspectItems(shown.CopiedValues, tree, depth) : null;
            case Array array:
                if (array.Rank > 1 && !type.GetElementType()!.IsPrimitive)
                    return $"a {TypeName(type)} (an array of more than one dimension), which a clone cannot copy";
                if (!copied && array.Length > 0)
                    return $"a {TypeName(type)} held in a struct or tuple, where a clone does not copy it, so every copy would share it with the template";
                return InspectItems(array, tree, depth);
            case IList list when IsExactly(type, typeof(List<>)):
                if (!copied) return $"a {TypeName(type)} held in a struct or tuple, where a clone does not copy it, so every copy would share it with the template";
                if (depth > 0) return NestedCollection(type);
                return InspectItems(list, tree, depth);
            case IDictionary dict when IsExactly(type, typeof(Dictionary<,>)):
                if (!copied) return $"a {TypeName(type)} held in a struct or tuple, where a clone does not copy it, so every copy would share it with the template";
                if (depth > 0) return NestedCollection(type);
                foreach (DictionaryEntry e in dict)
                {
                    var fault = Inspect(e.Key, true, tree, depth + 1) ?? Inspect(e.Value, true, tree, depth + 1);
                    if (fault != null) return $"an entry of its {TypeName(type)}: {fault}";
                }
                return null;
            case IEnumerable:
                return $"a {TypeName(type)}, which a clone would share with the template and every other copy (a clone copies only List<T>, Dictionary<TKey, TValue> and arrays)";
        }
        if (type.IsValueType)
        {
            // A struct is copied as it is, bits and references alike: nothing inside it is remapped or copied.
            foreach (var f in FieldsOf(type))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
                var fault = Inspect(f.GetValue(value), copied: false, tree, depth + 1);
                if (fault != null) return $"{TypeName(type)}.{FieldName(f)}: {fault}";
            }
        }
        // Anything else (records, sprites, materials, other objects) is shared by design.
        return null;
    }

    /// <summary>
    /// A part of the tree that a lambda's captured variables hold (through the closures of
    /// enclosing scopes too): every copy shares those variables, so it would act on the template.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The check reads what the build kept; test runs check every template in full.")]
    private static object? CapturedPart(object target, HashSet<object> tree, int depth)
    {
        if (depth > 16 || !IsClosure(target.GetType())) return null;
        foreach (var f in FieldsOf(target.GetType()))
        {
            var inner = f.GetValue(target);
            if (inner is GameObject or SceneComponent && tree.Contains(inner)) return inner;
            if (inner != null && CapturedPart(inner, tree, depth + 1) is { } deeper) return deeper;
        }
        return null;
    }

    private static string? InspectItems(IEnumerable items, HashSet<object> tree, int depth)
    {
        int i = 0;
        foreach (var item in items)
        {
            var fault = Inspect(item, true, tree, depth + 1);
            if (fault != null) return $"item {i}: {fault}";
            i++;
        }
        return null;
    }

    // The release is compiled ahead of time, where no code exists to make a collection of a kind known
    // only at run time; a clone makes its own from the component's constructor, which a collection
    // inside a collection does not come from.
    private static string NestedCollection(Type type) =>
        $"a {TypeName(type)} inside a collection, which a clone cannot make a copy of (only the lists and dictionaries a component's fields declare are copied)";

    private static bool IsExactly(Type type, Type generic) => type.IsGenericType && type.GetGenericTypeDefinition() == generic;

    private static bool IsClosure(Type type) => type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);

    private static string Describe(object part) => part switch
    {
        GameObject go => $"'{Logger.PathOf(go)}'",
        SceneComponent c => $"the {c.GetType().Name} of '{Logger.PathOf(c.gameObject)}'",
        _ => part.ToString() ?? "?",
    };

    /// <summary>Every instance field a type declares, its bases' too, below <see cref="SceneComponent"/>.</summary>
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.AllFields)] Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(SceneComponent) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var fields = list.ToArray();
            fieldCache[type] = fields;
            return fields;
        }
    }

    /// <summary>A property's name for its hidden backing field ("&lt;label&gt;k__BackingField" is "label").</summary>
    private static string FieldName(FieldInfo f)
    {
        var name = f.Name;
        int close = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        return name.StartsWith('<') && close > 1 ? name[1..close] : name;
    }

    /// <summary>"HashSet&lt;Label&gt;" rather than "HashSet`1".</summary>
    private static string TypeName(Type type)
    {
        if (type.IsArray) return TypeName(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick > 0) name = name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(TypeName)) + ">";
    }
}
