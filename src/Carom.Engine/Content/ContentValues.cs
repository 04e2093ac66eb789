/*
 * Fills the saved fields of a live object from the members of a JSON object node, guided by each
 * field's declared type. ApplyFields pairs a member with its field and passes the value to Read,
 * which picks a conversion by type, calls itself for list elements and goes back to ApplyFields
 * for nested objects. The context travels through every call: it builds errors with the node's
 * line and column, and it collects references to objects of the same file. Such a reference yields
 * the Deferred marker, so its field stays untouched until the entry in context.References is
 * resolved.
 */
using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Content;

/// <summary>Turns content values into field values of the field's type.</summary>
internal static class ContentValues
{
    /// <summary>Sets the saved fields of <paramref name="target"/> from an object node of "name": value members.</summary>
    public static void ApplyFields(ContentNode fields, object target, ContentReadContext context)
    {
        if (fields.Kind != ContentNodeKind.Object)
        {
            throw context.Error(fields, $"expected an object of field values but found {fields.Describe()}");
        }

        // Only the fields returned here can be set from content. A saved field the node doesn't
        // mention keeps the value the target already has.
        FieldInfo[] saved = SceneObject.SavedFields(target.GetType());
        foreach (KeyValuePair<string, ContentNode> member in fields.Members)
        {
            // An unknown name is an error that lists the fields there are, so a typing mistake is
            // reported at its place in the file instead of being ignored.
            FieldInfo field = FindField(saved, member.Key) ?? throw context.Error(member.Value, $"unknown field \"{member.Key}\" on {target.GetType().Name} (its fields: {FieldList(saved)})");
            // The target and field go along so that a "ref" can record where its object belongs
            // once it is found.
            object? value = Read(member.Value, field.FieldType, context, target, field);
            // The marker is not a value of the field's type, so it must not reach SetValue. A
            // plain null does, because null is a value content may give.
            if (value is not Deferred)
            {
                field.SetValue(target, value);
            }
        }
    }

    /// <summary>
    /// Returns a boxed value of the given type, null, or Deferred.Value for a "ref". The order of
    /// the cases matters, since several types would also fit a later, more general one. Without an
    /// owner, as for list elements, a "ref" is rejected.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The classes are those content names or the program's own fields hold: the published executable keeps every class and member of the program's modules, and the lists and arrays of their fields are made by their own code too.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Arrays of the element types the program's own fields declare: the compiled program has those array types, since the classes declaring the fields are kept whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The classes are those content names or the program's own fields hold: the published executable keeps every class and member of the program's modules, and the lists and arrays of their fields are made by their own code too.")]
    public static object? Read(ContentNode node, Type type, ContentReadContext context, object? owner = null, FieldInfo? field = null)
    {
        // Null is settled before any conversion: reference types and nullable value types take it,
        // so a list field becomes null and not an empty list, while a plain int or Vector3 reports
        // an error.
        if (node.Kind == ContentNodeKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            {
                throw context.Error(node, $"expected {TypeName(type)} but found null");
            }

            return null;
        }

        // An int? is read as an int from here on; reflection accepts the boxed int for the
        // nullable field.
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            type = underlying;
        }

        if (type == typeof(string))
        {
            return node.Kind == ContentNodeKind.String ? node.Text : throw Expected(node, "text", context);
        }

        // Reflection counts bool as a primitive, so it has to be matched before the number case
        // below.
        if (type == typeof(bool))
        {
            return node.Kind == ContentNodeKind.Boolean ? node.Boolean : throw Expected(node, "true or false", context);
        }

        if (type.IsEnum)
        {
            return ReadEnum(node, type, context);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(node, type, context);
        }

        // The vector, rotation and colour types are matched before the general object case, which
        // would otherwise ask for an object of named fields instead of the short list form.
        if (type == typeof(Vector2))
        {
            float[] v = Floats(node, 2, 2, context, "a list of 2 numbers [x, y]");
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            float[] v = Floats(node, 3, 3, context, "a list of 3 numbers [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            float[] v = Floats(node, 4, 4, context, "a list of 4 numbers [x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            float[] v = Floats(node, 3, 4, context, "Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w]");
            // The count decides the meaning: [0, 90, 0] is Euler angles in degrees, while [0, 2,
            // 0, 0] is a quaternion and is scaled to unit length, giving [0, 1, 0, 0].
            return v.Length == 3 ? EulerAngles.ToQuaternion(new Vector3(v[0], v[1], v[2])) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }

        if (type == typeof(Color))
        {
            return ReadColor(node, context);
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            List<object?> items = ReadItems(node, element, context);
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in ReadItems(node, element, context))
            {
                list.Add(item);
            }

            return list;
        }

        // Engine objects are pointed at, never built in place. This must come before the nested
        // object case, which would take {"asset": "key"} for a set of field values.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(node, type, context, owner, field);
        }

        // A struct may declare no constructor without arguments and still be creatable, hence the
        // separate test for value types. Private constructors count as well, matching nonPublic
        // below.
        if (node.Kind == ContentNodeKind.Object && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null))
        {
            // The object stays boxed while its fields are set, so a struct is changed in place
            // instead of in a copy. Fields the node leaves out keep what the constructor gave
            // them.
            object nested = Activator.CreateInstance(type, nonPublic: true)!;
            ApplyFields(node, nested, context);
            return nested;
        }

        throw context.Error(node, $"a field of type {TypeName(type)} can't be read from content");
    }

    /// <summary>A marker for values set later (references into the same file).</summary>
    internal sealed class Deferred
    {
        /// <summary>
        /// One shared instance is enough because callers test only the type. It is distinct from
        /// null so that "set later" and "set to null" can't be confused.
        /// </summary>
        public static readonly Deferred Value = new();
    }

    /// <summary>
    /// Reads each element by the same rules as a field, in file order. The first element that
    /// doesn't fit ends the whole read with an error at that element.
    /// </summary>
    private static List<object?> ReadItems(ContentNode node, Type element, ContentReadContext context)
    {
        if (node.Kind != ContentNodeKind.Array)
        {
            throw Expected(node, "a list", context);
        }

        var items = new List<object?>(node.Items.Count);
        foreach (ContentNode item in node.Items)
        {
            // A pending reference is stored by owner and field, which can't express a position in
            // a list. Elements given by "asset" pass, since they load at once.
            if (typeof(EngineObject).IsAssignableFrom(element) && item.Kind == ContentNodeKind.Object && item.Get("ref") is not null)
            {
                throw context.Error(item, "references into the same file can't stand in lists; give each one a field of its own");
            }

            items.Add(Read(item, element, context));
        }

        return items;
    }

    /// <summary>
    /// Handles the two ways to point at an engine object: "asset" is loaded here and now, "ref" is
    /// queued for later. When a node has both, "asset" wins and "ref" is not looked at.
    /// </summary>
    private static object ReadReference(ContentNode node, Type type, ContentReadContext context, object? owner, FieldInfo? field)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            throw context.Error(node, $"expected {{\"ref\": \"path/in/this/file\"}} or {{\"asset\": \"key\"}} for a {TypeName(type)} but found {node.Describe()}");
        }

        ContentNode? asset = node.Get("asset");
        ContentNode? reference = node.Get("ref");
        if (asset is not null)
        {
            if (asset.Kind != ContentNodeKind.String || string.IsNullOrEmpty(asset.Text))
            {
                throw Expected(asset, "an asset key", context);
            }

            object loaded = ContentLoader.LoadForReference(asset.Text, type)
                ?? throw context.Error(asset, $"the asset \"{asset.Text}\" doesn't exist or is no {TypeName(type)}");
            return loaded;
        }

        if (reference is not null)
        {
            if (reference.Kind != ContentNodeKind.String || owner is null)
            {
                throw Expected(reference, "a path of object names inside this file", context);
            }

            string? component = node.Get("component")?.Text;
            // Queued because the object at that path may not be built yet. The node is kept for
            // the position in a later error, and the component name stays null when the file gives
            // none.
            context.References.Add(new ContentReadContext.PendingReference(node, owner, field, null, type, reference.Text!, component));
            return Deferred.Value;
        }

        throw context.Error(node, "expected a \"ref\" or an \"asset\" member");
    }

    private static object ReadEnum(ContentNode node, Type type, ContentReadContext context)
    {
        // TryParse also accepts digits in quotes and comma-separated names, so IsDefined then
        // demands that the result is a declared value. Names are case-sensitive.
        if (node.Kind == ContentNodeKind.String && Enum.TryParse(type, node.Text, ignoreCase: false, out object? named) && Enum.IsDefined(type, named!))
        {
            return named!;
        }

        // Whole numbers convert directly without the IsDefined test, so 3 can stand for the flags
        // 1 and 2 together. A fraction such as 2.5, or a misspelt name, falls through to the error
        // listing the names.
        if (node.TryGetDouble(out double number) && number == Math.Floor(number))
        {
            return Enum.ToObject(type, (long)number);
        }

        throw context.Error(node, $"expected one of {string.Join(", ", Enum.GetNames(type))} for {type.Name} but found {node.Describe()}");
    }

    private static object ReadNumber(ContentNode node, Type type, ContentReadContext context)
    {
        if (!node.TryGetDouble(out double value))
        {
            throw Expected(node, "a number", context);
        }

        try
        {
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
            }

            // Conversion to an integer type would round silently, so 2.5 is refused first, while
            // 2.0 passes. This error is not an OverflowException and leaves the try block
            // unchanged.
            if (value != Math.Floor(value))
            {
                throw context.Error(node, $"expected a whole number for {TypeName(type)} but found {node.Text}");
            }

            // Parsed again from the raw text because a double can't hold every long:
            // 9007199254740993 would come out as 9007199254740992. A value too large for the type
            // overflows, so 300 for a byte ends in the range error below.
            return Convert.ChangeType(decimal.Parse(node.Text!, NumberStyles.Float, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw context.Error(node, $"{node.Text} is out of range for {TypeName(type)}");
        }
    }

    private static Color ReadColor(ContentNode node, ContentReadContext context)
    {
        if (node.Kind == ContentNodeKind.String && Color.TryParseHex(node.Text, out Color parsed))
        {
            return parsed;
        }

        if (node.Kind == ContentNodeKind.Array)
        {
            float[] v = Floats(node, 3, 4, context, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1");
            // With three numbers alpha is 1, so [1, 0, 0] is opaque red.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        throw Expected(node, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1", context);
    }

    /// <summary>
    /// Takes between min and max numbers, both included, and returns as many as the file gave, so
    /// callers with a range can tell the forms apart by length. A bad element is reported at its
    /// own position.
    /// </summary>
    private static float[] Floats(ContentNode node, int min, int max, ContentReadContext context, string what)
    {
        if (node.Kind != ContentNodeKind.Array || node.Items.Count < min || node.Items.Count > max)
        {
            throw Expected(node, what, context);
        }

        var values = new float[node.Items.Count];
        for (int i = 0; i < values.Length; i++)
        {
            if (!node.Items[i].TryGetDouble(out double v))
            {
                throw Expected(node.Items[i], "a number", context);
            }

            values[i] = (float)v;
        }

        return values;
    }

    /// <summary>
    /// Looks for the exact name first, so a loose match can't take a member meant for another
    /// field. The second pass ignores case and prefixes: "speed" finds m_Speed or _speed, and the
    /// earliest field in the array wins.
    /// </summary>
    private static FieldInfo? FindField(FieldInfo[] fields, string name)
    {
        foreach (FieldInfo f in fields)
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        foreach (FieldInfo f in fields)
        {
            if (string.Equals(Plain(f.Name), Plain(name), StringComparison.OrdinalIgnoreCase))
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>
    /// Removes either one "m_" or the leading underscores, not both: "m_speed" and "__speed" give
    /// "speed", but "_m_speed" gives "m_speed".
    /// </summary>
    private static string Plain(string name) => name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name.TrimStart('_');

    private static string FieldList(FieldInfo[] fields) => fields.Length == 0 ? "none" : string.Join(", ", Array.ConvertAll(fields, f => f.Name));

    private static ContentException Expected(ContentNode node, string what, ContentReadContext context) =>
        context.Error(node, $"expected {what} but found {node.Describe()}");

    private static string TypeName(Type type) => type.Name;
}
