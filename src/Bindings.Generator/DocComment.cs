/*
 * Turns a symbol's XML documentation into one line of plain text for the reference. Of takes the
 * XML from the compiler, or from FromSyntax when that is empty, cuts out the summary, replaces its
 * tags and keeps the first sentence. A symbol without a summary yields an empty string.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;

namespace Bindings.Generator;

/// <summary>The first sentence of a symbol's summary comment, as plain text for the reference.</summary>
internal static class DocComment
{
    private static readonly Regex Summary = new(@"<summary>(.*?)</summary>", RegexOptions.Singleline);
    private static readonly Regex Cref = new(@"<(?:see|seealso)\s+(?:cref|langword)=""(?:[A-Z]:)?([^""]+)""\s*/>");
    private static readonly Regex Param = new(@"<(?:paramref|typeparamref)\s+name=""([^""]+)""\s*/>");
    private static readonly Regex Tag = new(@"<[^>]+>");
    private static readonly Regex Space = new(@"\s+");

    public static string Of(ISymbol symbol)
    {
        var xml = symbol.GetDocumentationCommentXml() ?? "";
        if (xml.Length == 0) xml = FromSyntax(symbol);
        var match = Summary.Match(xml);
        if (!match.Success) return "";
        // Cref and Param must run before Tag, which would delete those elements along with the
        // names they carry.
        var text = Cref.Replace(match.Groups[1].Value, m => Short(m.Groups[1].Value));
        text = Param.Replace(text, m => m.Groups[1].Value);
        text = Tag.Replace(text, "");
        // Entities are decoded only after tags are gone, so an escaped "&lt;T&gt;" survives as
        // "<T>". Line breaks have become spaces before the sentence end is searched for.
        text = Space.Replace(System.Net.WebUtility.HtmlDecode(text), " ").Trim();
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        if (end > 0) text = text.Substring(0, end + 1);
        return text.Replace("|", "\\|");
    }

    private static string Short(string cref)
    {
        // Parameters are cut first, since their types contain dots too: "Foo.Bar(System.Int32)"
        // gives "Bar".
        var name = cref.Split('(')[0];
        var dot = name.LastIndexOf('.');
        return dot >= 0 ? name.Substring(dot + 1) : name;
    }

    // Without a documentation file the compiler reads "///" lines as plain comments; take them from the source.
    private static string FromSyntax(ISymbol symbol)
    {
        // A partial symbol has several declarations; the first one with documentation lines wins.
        foreach (var reference in symbol.DeclaringSyntaxReferences)
        {
            var node = reference.GetSyntax();
            // A field's comment sits before its declaration, not before the declared name.
            if (node is Microsoft.CodeAnalysis.CSharp.Syntax.VariableDeclaratorSyntax { Parent.Parent: { } declaration }) node = declaration;
            var lines = node.GetLeadingTrivia()
                .SelectMany(t => t.ToFullString().Split('\n'))
                .Select(line => line.Trim())
                .Where(line => line.StartsWith("///", StringComparison.Ordinal))
                .Select(line => line.Substring(3));
            var text = string.Join(" ", lines);
            if (text.Length > 0) return text;
        }
        return "";
    }
}
