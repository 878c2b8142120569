using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrbSDK;

public static partial class JsonImplWithDom
{
    /// <summary>Returned by a list conversion that leaves its target as it was.</summary>
    private static readonly object NotSet = new();

    /// <summary>
    /// The text a node stands for: a string's value, a number's decimal text as
    /// written, a boolean as True or False, an object or array as compact JSON.
    /// </summary>
    public static string ValueText(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.String => node.GetValue<string>(),
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        _ => JsonText(node),
    };

    /// <summary>
    /// Converts a node to <paramref name="type"/> with the base conversion, or
    /// for a generic list with the list conversion. False when the type is not
    /// supported; a node that does not fit a supported type throws.
    /// </summary>
    public static bool TryConvert(JsonNode node, Type type, out object? value)
    {
        if (TryConvertBase(node, type, out value)) return true;
        if (!IsGenericList(type)) return false;
        value = ConvertList(node, type);
        return true;
    }

    private static bool TryConvertBase(JsonNode node, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string)) value = node is JsonObject ? JsonText(node) : ValueText(node);
        else if (type == typeof(int)) value = checked((int)WholeNumberOf(node));
        else if (type == typeof(double)) value = NumberOf(node);
        else if (type == typeof(float)) value = (float)NumberOf(node);
        else if (type == typeof(long)) value = long.TryParse(ValueText(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0L;
        else if (type == typeof(bool)) value = BoolOf(node);
        else if (IsEntityType(type)) value = NewEntity(type, JsonText(node));
        else if (type.IsEnum) value = EnumOf(type, ValueText(node));
        else return false;
        return true;
    }

    private static object ConvertList(JsonNode node, Type listType)
    {
        if (node is not JsonArray array) return NotSet;
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var element in array)
        {
            if (element == null) continue;
            if (IsEntityType(elementType))
            {
                if (element is JsonObject) list.Add(NewEntity(elementType, JsonText(element)));
            }
            else if (TryConvertElement(element, elementType, out var item))
            {
                list.Add(item);
            }
        }
        return list;
    }

    // List elements that cannot be converted are left out rather than failing the whole list.
    internal static bool TryConvertElement(JsonNode element, Type type, out object? value)
    {
        try
        {
            return TryConvertBase(element, type, out value);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            value = null;
            return false;
        }
    }

    internal static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>A number node, or a string holding a number, as a double.</summary>
    private static double NumberOf(JsonNode node)
    {
        var kind = node.GetValueKind();
        if (kind is not (JsonValueKind.Number or JsonValueKind.String))
            throw new FormatException($"a {kind} is not a number");
        var text = ValueText(node);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d
            : throw new FormatException($"\"{text}\" is not a number");
    }

    private static double WholeNumberOf(JsonNode node)
    {
        var d = NumberOf(node);
        return Math.Floor(d) == d ? d : throw new FormatException($"{d.ToString(CultureInfo.InvariantCulture)} is not a whole number");
    }

    private static bool BoolOf(JsonNode node) => node.GetValueKind() switch
    {
        JsonValueKind.String => node.GetValue<string>() is var s && (s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase)),
        JsonValueKind.Number => NumberOf(node) == 1,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        var kind => throw new FormatException($"a {kind} is not a boolean"),
    };

    private static object EnumOf(Type type, string text)
    {
        foreach (var name in Enum.GetNames(type))
            if (name.Equals(text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, name);
        return Enum.ToObject(type, int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0);
    }
}
