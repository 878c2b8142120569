/*
 * Covers SortUtil: sorting objects by text keys, comparing two numbers, and the heap sort. A key
 * names a field or property, may reach into a member with a dot, and takes "!" for descending and
 * "#" for Chinese collation. Earlier keys decide first and later ones break ties. Most tests build
 * Items with I, sort them, and compare the joined names from Names with the expected order.
 */
using Framework.Map;
using Framework.Tests.Net;

namespace Framework.Tests.Map;

public sealed class SortUtilTests
{
    public sealed class Info
    {
        public int id;
    }

    public enum Rank
    {
        Low,
        High,
    }

    /// <summary>
    /// The members differ in type and in being fields or properties so that each kind of key has
    /// something to read; the float stands for a type the sorter does not compare.
    /// </summary>
    public sealed class Item
    {
        public int level;
        public string name = "";
        public Info info = new();
        public float weight;
        public long Exp { get; set; }
        public bool Vip { get; set; }
        public Rank rank;

        public override string ToString() => name;
    }

    private static Item I(string name, int level = 0, int id = 0, float weight = 0, long exp = 0, bool vip = false, Rank rank = Rank.Low) =>
        new() { name = name, level = level, info = new Info { id = id }, weight = weight, Exp = exp, Vip = vip, rank = rank };

    private static string Names(IEnumerable<Item> items) => string.Join(" ", items.Select(i => i.name));

    [Fact]
    public void A_descending_level_then_names_ascending_ordinally()
    {
        // Ordinal order puts "B" (66) before "b" (98), which a culture-aware comparison need not
        // do.
        Item[] items = [I("b", 1), I("a", 2), I("c", 1), I("B", 1)];

        Assert.Equal("a B b c", Names(SortUtil.Sort(items, ["!level", "name"])));
    }

    [Fact]
    public void Chinese_collation_descending_ignores_punctuation()
    {
        // By pinyin: li, wang, zhang; the dot before wang is a symbol and is ignored.
        var items = new List<Item> { I("李四"), I("·王五"), I("张三") };

        Assert.Equal("张三 ·王五 李四", Names(SortUtil.Sort(items, ["!#name"])!));
        Assert.Equal("李四 ·王五 张三", Names(SortUtil.Sort(items, ["#name"])!));
    }

    [Fact]
    public void A_dotted_key_reads_a_field_and_then_its_member()
    {
        Item[] items = [I("x", id: 3), I("y", id: 1), I("z", id: 2)];

        Assert.Equal("y z x", Names(SortUtil.Sort(items, ["info.id"])));
    }

    [Fact]
    public void Properties_longs_bools_and_enumerations_compare_as_integers()
    {
        // The large values do not fit an int: cut to 32 bits, 3,000,000,000 would turn negative
        // and put c first. In the second sort true counts above false and High above Low, so a
        // leads by Vip and b follows by rank.
        Item[] items = [I("a", exp: 5_000_000_000, vip: true), I("b", exp: 1, rank: Rank.High), I("c", exp: 3_000_000_000)];

        Assert.Equal("b c a", Names(SortUtil.Sort(items, ["Exp"])));
        Assert.Equal("a b c", Names(SortUtil.Sort(items, ["!Vip", "!rank", "name"])));
    }

    [Fact]
    public void A_key_of_an_unsupported_type_compares_equal_and_the_next_key_decides()
    {
        Item[] items = [I("c", weight: 1), I("a", weight: 3), I("b", weight: 2)];

        // With no usable key all items tie, and the expected result is the input order.
        Assert.Equal("c a b", Names(SortUtil.Sort(items, ["weight"])));
        Assert.Equal("a b c", Names(SortUtil.Sort(items, ["weight", "name"])));
    }

    [Fact]
    public void Absent_or_empty_inputs_come_back_unchanged()
    {
        Item[] items = [I("b"), I("a")];

        // An empty key list must give back the very same array, not a sorted copy, and a null list
        // gives null instead of throwing.
        Assert.Same(items, SortUtil.Sort(items, []));
        Assert.Equal("b a", Names(items));
        Assert.Null(SortUtil.Sort((List<Item>?)null, ["name"]));
    }

    [Theory]
    [InlineData(1, 2, false, -1)]
    [InlineData(1, 2, true, 1)]
    [InlineData(2, 1, false, 1)]
    [InlineData(2, 1, true, -1)]
    [InlineData(2, 2, true, 0)]
    public void Two_numbers_compare_with_the_order_turned_for_descending(int a, int b, bool desc, int expected)
    {
        Assert.Equal(expected, SortUtil.Sort(a, b, desc));
        // The long overload gets values 10,000,000,000 apart, a difference that no int can hold,
        // and must still answer exactly -1, 0 or 1.
        Assert.Equal(expected, SortUtil.Sort((long)a * 10_000_000_000, (long)b * 10_000_000_000, desc));
    }

    [Fact]
    public void Heap_sort_puts_the_largest_first()
    {
        int[] three = [3, 1, 2];
        SortUtil.HeapSort(three);
        Assert.Equal([3, 2, 1], three);

        var random = new Random(5);
        // Two hundred draws from a hundred possible values guarantee duplicates, and negative
        // numbers are very likely among them. The fixed seed makes a failure repeatable.
        var many = Enumerable.Range(0, 200).Select(_ => random.Next(-50, 50)).ToArray();
        var expected = many.OrderByDescending(n => n).ToArray();
        SortUtil.HeapSort(many);
        Assert.Equal(expected, many);
    }

    [Fact]
    public void The_heap_self_test_writes_a_hundred_numbers_largest_first()
    {
        using var console = new ConsoleCapture();

        SortUtil.TestHeap();

        var line = Assert.Single(console.Lines);
        Assert.EndsWith(",", line);
        // The line ends with a comma, which must be trimmed first, or the last piece would be
        // empty and int.Parse would throw.
        var numbers = line.TrimEnd(',').Split(',').Select(int.Parse).ToArray();
        Assert.Equal(100, numbers.Length);
        Assert.All(numbers, n => Assert.InRange(n, 0, 99));
        Assert.Equal(numbers.OrderByDescending(n => n), numbers);
    }
}
