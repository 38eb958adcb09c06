using System.Globalization;
using System.Numerics;
using System.Xml;

namespace AlienBox.Engine.Hosting;

/// <summary>The size of an SVG picture, read from its root's width and height or its viewBox; the whole file must be well formed.</summary>
internal static class SvgSize
{
    private const string SvgNamespace = "http://www.w3.org/2000/svg";

    public static Vector2 Read(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Read(path, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetError(path, 0, "sprite file cannot be read: " + e.Message);
        }
    }

    public static Vector2 Read(string file, Stream stream)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        Vector2? size = null;
        try
        {
            using var r = XmlReader.Create(stream, settings);
            var info = (IXmlLineInfo)r;
            while (r.Read())
            {
                if (r.NodeType != XmlNodeType.Element || size != null) continue;
                int line = Math.Max(1, info.LineNumber);
                if (r.LocalName != "svg" || (r.NamespaceURI.Length > 0 && r.NamespaceURI != SvgNamespace))
                    throw new AssetError(file, line, $"an SVG file's root element is <svg>, not <{r.Name}>");
                size = RootSize(file, line, r.GetAttribute("width"), r.GetAttribute("height"), r.GetAttribute("viewBox"));
            }
        }
        catch (XmlException e)
        {
            throw new AssetError(file, Math.Max(1, e.LineNumber), "malformed SVG: " + Reason(e));
        }
        return size ?? throw new AssetError(file, 1, "an SVG file needs an <svg> element");
    }

    private static string Reason(XmlException e)
    {
        var m = e.Message;
        // the parser appends "Line 3, position 7.": the line is already in front
        int cut = m.IndexOf(" Line ", StringComparison.Ordinal);
        return cut > 0 ? m[..cut] : m;
    }

    private static readonly char[] ViewBoxSeparators = [' ', ',', '\t', '\n', '\r'];

    internal static Vector2 RootSize(string file, int line, string? width, string? height, string? viewBox)
    {
        float vw = 0, vh = 0;
        bool hasBox = false;
        if (viewBox != null)
        {
            var parts = viewBox.Split(ViewBoxSeparators, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !Num(parts[2], out vw) || !Num(parts[3], out vh) || !Num(parts[0], out _) || !Num(parts[1], out _) || vw <= 0 || vh <= 0)
                throw new AssetError(file, line, $"viewBox must be four numbers with a positive width and height, not \"{viewBox}\"");
            hasBox = true;
        }
        float? w = Length(file, line, "width", width), h = Length(file, line, "height", height);
        if (w is { } ww && h is { } hh) return new Vector2(ww, hh);
        if (!hasBox) throw new AssetError(file, line, "an SVG sprite needs width and height or a viewBox");
        if (w is { } w1) return new Vector2(w1, w1 * vh / vw);
        if (h is { } h1) return new Vector2(h1 * vw / vh, h1);
        return new Vector2(vw, vh);
    }

    /// <summary>A length in pixels ("120", "120px"); percentages count as absent (the viewBox decides).</summary>
    private static float? Length(string file, int line, string what, string? s)
    {
        if (s == null) return null;
        var t = s.Trim();
        if (t.EndsWith('%')) return null;
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        if (!Num(t, out var v) || v <= 0)
            throw new AssetError(file, line, $"{what} must be a positive number of pixels, not \"{s}\"");
        return v;
    }

    private static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
