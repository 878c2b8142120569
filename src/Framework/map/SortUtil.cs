using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Diagnostics;
using Framework.Platform;

namespace Framework.Map;

/// <summary>
/// Sorts arrays and lists of host objects by several keys named in text, each
/// "[!][#]member" or "[!][#]outer.inner": "!" sorts that key descending, "#"
/// compares its strings by Chinese collation (ignoring symbols) instead of
/// ordinally. Bools, ints and enumerations compare as integers, longs as longs,
/// strings as said; other member types compare equal. The sort is the
/// platform's (unstable) one and keeps its state in statics, so a comparison
/// must not start another sort. Also an integer heap sort, largest first.
/// </summary>
[ScriptVisible]
public static class SortUtil
{
    private static readonly CompareInfo Chinese = CultureInfo.GetCultureInfo("zh-CN").CompareInfo;
    private static readonly Random Random = new();
    private static string[] _args = [];
    private static int _index;

    /// <summary>Sorts the array in place by the keys and returns it.</summary>
    public static T[] Sort<T>(T[] items, string[] args)
    {
        if (items == null || items.Length == 0 || args == null || args.Length == 0) return items!;
        Begin(args);
        Array.Sort(items, static (a, b) => Compare(a, b));
        return items;
    }

    /// <summary>Sorts the list in place by the keys and returns it (none for none).</summary>
    public static List<T>? Sort<T>(List<T>? items, string[] args)
    {
        if (items == null || items.Count == 0 || args == null || args.Length == 0) return items;
        Begin(args);
        items.Sort(static (a, b) => Compare(a, b));
        return items;
    }

    /// <summary>
    /// The same for an array or list of any element type, for callers that
    /// cannot name it: scripts through the reflective binding, which cannot
    /// choose between the generic forms.
    /// </summary>
    public static IList? SortObjects(IList? items, string[] args)
    {
        if (items == null || items.Count == 0 || args == null || args.Length == 0) return items;
        var comparer = Comparer<object?>.Create(static (a, b) => Compare(a, b));
        Begin(args);
        if (items is Array array)
        {
            Array.Sort(array, comparer);
            return items;
        }
        var copy = new object?[items.Count];
        items.CopyTo(copy, 0);
        Array.Sort(copy, comparer);
        for (var i = 0; i < copy.Length; i++) items[i] = copy[i];
        return items;
    }

    public static int Sort(int a, int b, bool isDesc) => a < b ? (isDesc ? 1 : -1) : a > b ? (isDesc ? -1 : 1) : 0;

    public static int Sort(long a, long b, bool isDesc) => a < b ? (isDesc ? 1 : -1) : a > b ? (isDesc ? -1 : 1) : 0;

    /// <summary>Sorts in place, largest first.</summary>
    public static void HeapSort(int[] arr)
    {
        var length = arr.Length;
        if (length <= 1) return;
        for (var i = length / 2 - 1; i >= 0; i--) MakeHeap(arr, i, length);
        for (var j = length - 1; j >= 1; j--)
        {
            (arr[0], arr[j]) = (arr[j], arr[0]);
            MakeHeap(arr, 0, j);
        }
    }

    /// <summary>Sinks arr[index] into the min-heap of the first <paramref name="length"/> entries.</summary>
    public static void MakeHeap(int[] arr, int index, int length)
    {
        while (2 * index + 1 < length)
        {
            var smallest = index;
            var left = 2 * index + 1;
            var right = left + 1;
            if (arr[left] < arr[smallest]) smallest = left;
            if (right < length && arr[right] < arr[smallest]) smallest = right;
            if (smallest == index) return;
            (arr[index], arr[smallest]) = (arr[smallest], arr[index]);
            index = smallest;
        }
    }

    /// <summary>Heap-sorts 100 random numbers from 0 to 99 and writes them to the error console, each followed by ",".</summary>
    public static void TestHeap()
    {
        var numbers = new int[100];
        for (var i = 0; i < numbers.Length; i++) numbers[i] = Random.Next(100);
        HeapSort(numbers);
        var text = new StringBuilder();
        foreach (var n in numbers) text.Append(n).Append(',');
        EngineConsole.Error(text.ToString());
    }

    private static void Begin(string[] args)
    {
        _args = args;
        _index = 0;
    }

    private static int Compare<T>(T a, T b)
    {
        if (_index == _args.Length) return 0;
        var r = CompareBy(a, b, _args[_index]);
        if (r == 0)
        {
            _index++;
            r = Compare(a, b);
        }
        _index = 0;
        return r;
    }

    private static int CompareBy(object? a, object? b, string spec)
    {
        if (a == null || b == null) return 0;
        var descending = spec.StartsWith('!');
        if (descending) spec = spec[1..];
        var chinese = spec.StartsWith('#');
        if (chinese) spec = spec[1..];
        var x = Read(a, spec);
        var y = Read(b, spec);
        var sign = descending ? -1 : 1;
        switch (x)
        {
            case bool or int or Enum:
                return sign * Math.Sign(AsInteger(x).CompareTo(AsInteger(y)));
            case long lx:
                return sign * Math.Sign(lx.CompareTo(y is long ly ? ly : 0L));
            case string sx:
                var sy = y as string;
                var r = chinese ? Chinese.Compare(sx, sy, CompareOptions.IgnoreSymbols) : string.CompareOrdinal(sx, sy);
                return descending ? -r : r;
            default:
                return 0;
        }
    }

    private static long AsInteger(object? value) => value switch
    {
        bool v => v ? 1 : 0,
        int v => v,
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture),
        _ => 0,
    };

    // A field or property of the item, or for "outer.inner" a field of the item and then a member of its value.
    private static object? Read(object item, string name)
    {
        var dot = name.IndexOf('.');
        if (dot < 0) return Member(item, name);
        var outer = item.GetType().GetField(name[..dot], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(item);
        return outer == null ? null : Member(outer, name[(dot + 1)..]);
    }

    private static object? Member(object item, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = item.GetType();
        if (type.GetField(name, flags) is { } field) return field.GetValue(item);
        return type.GetProperty(name, flags) is { GetMethod: not null } property ? property.GetValue(item) : null;
    }
}
