namespace Framework.Map;

/// <summary>
/// The block map text: width, height and one character per cell (its low four
/// bits are the block type), separated by commas; further fields are ignored.
/// </summary>
public static class BlockMapText
{
    /// <summary>
    /// Splits a map text into its size and cell data. A width or height that is
    /// not a decimal integer throws <see cref="FormatException"/>; a missing data field is empty.
    /// </summary>
    public static (int Width, int Height, string Data) Split(string text)
    {
        var fields = text.Split(',');
        if (fields.Length < 2) throw new FormatException("A block map text starts with its width and height separated by a comma.");
        var width = int.Parse(fields[0].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(fields[1].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
        return (width, height, fields.Length > 2 ? fields[2] : "");
    }

    /// <summary>True when the data holds exactly one character per cell of a map of that size.</summary>
    public static bool Fits(int width, int height, string data) =>
        width >= 0 && height >= 0 && (long)width * height == data.Length;

    /// <summary>The block type a data character stands for.</summary>
    public static int TypeOf(char c) => c & 0x0F;

    /// <summary>The text of a map (types 0 to 9 as digits): the inverse of <see cref="Split"/>.</summary>
    public static string Write(int width, int height, IReadOnlyList<int> types)
    {
        var data = new char[types.Count];
        for (var i = 0; i < data.Length; i++) data[i] = (char)('0' + (types[i] & 0x0F));
        return $"{width},{height},{new string(data)}";
    }
}
