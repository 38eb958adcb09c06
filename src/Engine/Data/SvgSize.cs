using System.Globalization;
using System.Numerics;
using System.Xml;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// The size of an SVG picture, read from its root's width and height or its viewBox, and the checks every sprite
/// passes at load, headless runs too, before anything draws it: the whole file well formed, at most
/// <see cref="DataLimits.SvgBytes"/> of a regular file, elements nested at most <see cref="DataLimits.Depth"/> deep
/// and at most <see cref="DataLimits.SvgElements"/> of them (counting what each &lt;use&gt; repeats), no DOCTYPE (its
/// entities could name other files), and nothing drawn from outside the picture: a reference (href, url(...),
/// @import) names a part of the same file ("#id") or holds its picture (a data: address of a PNG of sane size).
/// </summary>
internal static class SvgSize
{
    private const string SvgNamespace = "http://www.w3.org/2000/svg";
    /// <summary>The longest side a sprite's own size or an embedded picture may have, in pixels.</summary>
    public const int MaxSide = 16384;

    public static Vector2 Read(string path, string? assetsDir = null)
    {
        var bytes = DataYaml.ReadBytes(path, "sprite", DataLimits.SvgBytes);
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(path, stream, assetsDir);
    }

    public static Vector2 Read(string file, Stream stream, string? assetsDir = null)
    {
        var settings = new XmlReaderSettings
        {
            // the DOCTYPE is read only to be refused: nothing it names is ever fetched
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = 1,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        Vector2? size = null;
        var walk = new Walk(file, assetsDir);
        try
        {
            using var r = XmlReader.Create(stream, settings);
            var info = (IXmlLineInfo)r;
            while (r.Read())
            {
                int line = Math.Max(1, info.LineNumber);
                if (r.NodeType == XmlNodeType.DocumentType)
                    throw new AssetError(file, line, "an SVG sprite has no DOCTYPE (its declarations could name other files)");
                if (r.NodeType == XmlNodeType.ProcessingInstruction && r.Name == "xml-stylesheet")
                    throw new AssetError(file, line, "the picture refers outside the assets folder (an xml-stylesheet)");
                if (r.NodeType == XmlNodeType.Text || r.NodeType == XmlNodeType.CDATA)
                {
                    if (walk.InStyle) walk.CheckStyle(line, r.Value);
                    continue;
                }
                if (r.NodeType == XmlNodeType.EndElement) { walk.Leave(r.LocalName); continue; }
                if (r.NodeType != XmlNodeType.Element) continue;
                if (size == null)
                {
                    if (r.LocalName != "svg" || (r.NamespaceURI.Length > 0 && r.NamespaceURI != SvgNamespace))
                        throw new AssetError(file, line, $"an SVG file's root element is <svg>, not <{r.Name}>");
                    size = RootSize(file, line, r.GetAttribute("width"), r.GetAttribute("height"), r.GetAttribute("viewBox"));
                }
                walk.Element(r, line);
            }
        }
        catch (XmlException e)
        {
            throw new AssetError(file, Math.Max(1, e.LineNumber), "malformed SVG: " + Reason(e));
        }
        walk.CheckRepeats();
        return size ?? throw new AssetError(file, 1, "an SVG file needs an <svg> element");
    }

    /// <summary>The elements as the reader meets them: their nesting, their ids and what each &lt;use&gt; repeats.</summary>
    private sealed class Walk
    {
        private readonly string _file;
        private readonly string? _assets;
        private readonly List<int> _open = new();
        private readonly List<Node> _nodes = new();
        private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);

        private sealed class Node
        {
            public int Line;
            public readonly List<int> Children = new();
            public string? Uses;
            // 0 not counted yet, -1 being counted (a repeat inside itself), else the elements it draws
            public long Weight;
        }

        public Walk(string file, string? assets) { _file = file; _assets = assets; }

        public bool InStyle { get; private set; }

        public void Element(XmlReader r, int line)
        {
            if (_nodes.Count >= DataLimits.SvgElements) throw new AssetError(_file, line, $"too many elements (more than {DataLimits.SvgElements:N0})");
            if (r.Depth >= DataLimits.Depth) throw new AssetError(_file, line, "nested too deep (elements more than 64 levels inside one another)");
            var node = new Node { Line = line };
            int index = _nodes.Count;
            _nodes.Add(node);
            // the open elements above this one: its parent is the last of them
            while (_open.Count > r.Depth) _open.RemoveAt(_open.Count - 1);
            if (_open.Count > 0) _nodes[_open[^1]].Children.Add(index);
            var element = r.LocalName;
            bool empty = r.IsEmptyElement;
            if (r.MoveToFirstAttribute())
            {
                do
                {
                    var name = r.LocalName;
                    if (name == "href") Reference(line, r.Value, r.Name, node, element == "use");
                    else if (name == "id" && r.NamespaceURI.Length == 0) _ids.TryAdd(r.Value, index);
                    else CheckUrls(line, r.Value);
                }
                while (r.MoveToNextAttribute());
                r.MoveToElement();
            }
            InStyle = element == "style" && !empty;
            if (!empty) _open.Add(index);
        }

        public void Leave(string name)
        {
            if (name == "style") InStyle = false;
        }

        private void Reference(int line, string value, string attribute, Node node, bool isUse)
        {
            var v = value.Trim();
            if (v.StartsWith('#'))
            {
                if (isUse) node.Uses = v[1..];
                return;
            }
            if (v.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) { Embedded(line, v); return; }
            throw Outside(line, $"{attribute}=\"{Short(v)}\"", v);
        }

        public void CheckStyle(int line, string css)
        {
            if (css.Contains("@import", StringComparison.OrdinalIgnoreCase))
                throw new AssetError(_file, line, "the picture refers outside the assets folder (a style that @imports another file)");
            CheckUrls(line, css);
        }

        /// <summary>Every url(...) in a value: a part of this picture ("#id") or an embedded one.</summary>
        private void CheckUrls(int line, string value)
        {
            int at = 0;
            while ((at = value.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
            {
                int end = value.IndexOf(')', at);
                var inside = (end < 0 ? value[(at + 4)..] : value[(at + 4)..end]).Trim().Trim('"', '\'').Trim();
                at += 4;
                if (inside.StartsWith('#')) continue;
                if (inside.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) { Embedded(line, inside); continue; }
                throw Outside(line, $"url({Short(inside)})", inside);
            }
        }

        /// <summary>A picture held in the file: a PNG no larger than a sprite may be (its header says its size before anything decodes it).</summary>
        private void Embedded(int line, string address)
        {
            int comma = address.IndexOf(',');
            var head = comma < 0 ? address : address[..comma];
            if (!head.StartsWith("data:image/png;base64", StringComparison.OrdinalIgnoreCase))
                throw new AssetError(_file, line, $"an embedded picture is a base64 PNG (data:image/png;base64,...), not \"{Short(head)}\"");
            var data = address[(comma + 1)..];
            Span<byte> header = stackalloc byte[24];
            var first = data.Length > 32 ? data[..32] : data;
            if (!Convert.TryFromBase64String(first, header, out int n) || n < 24
                || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
                throw new AssetError(_file, line, "an embedded picture is not a PNG");
            long w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
            long h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
            if (w is 0 or > MaxSide || h is 0 or > MaxSide)
                throw new AssetError(_file, line, $"an embedded picture of {w} x {h} pixels (at most {MaxSide} on a side)");
        }

        /// <summary>A reference to another file: outside the assets folder, or another of its files, which a sprite does not draw either.</summary>
        private AssetError Outside(int line, string what, string target)
        {
            if (_assets != null && Inside(target))
                return new AssetError(_file, line, $"the picture refers to another file ({what}): a sprite draws only what it holds");
            return new AssetError(_file, line, $"the picture refers outside the assets folder ({what})");
        }

        private bool Inside(string target)
        {
            try
            {
                if (target.Contains(':') || Path.IsPathRooted(target)) return false;
                var full = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_file))!, Uri.UnescapeDataString(target)));
                var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(_assets!)) + Path.DirectorySeparatorChar;
                return full.StartsWith(root, StringComparison.Ordinal) && RealPath.IsInside(full, _assets!);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UriFormatException) { return false; }
        }

        private static string Short(string s) => s.Length <= 80 ? s : s[..80] + "...";

        /// <summary>What the picture draws, each &lt;use&gt; counting what it repeats: bounded, and never a part repeated inside itself.</summary>
        public void CheckRepeats()
        {
            bool any = false;
            foreach (var n in _nodes) any |= n.Uses != null;
            if (!any || _nodes.Count == 0) return;
            if (Weigh(0) > DataLimits.SvgElements * 5L)
                throw new AssetError(_file, 1, $"its <use> elements repeat more than {DataLimits.SvgElements * 5L:N0} elements");
        }

        private long Weigh(int index)
        {
            // an explicit stack: a chain of uses must not deepen this reader's own stack
            var stack = new Stack<(int Index, int Step)>();
            stack.Push((index, 0));
            long limit = DataLimits.SvgElements * 5L + 1;
            while (stack.Count > 0)
            {
                var (i, step) = stack.Pop();
                var n = _nodes[i];
                if (step == 0)
                {
                    if (n.Weight > 0) continue;
                    if (n.Weight < 0) throw new AssetError(_file, n.Line, "a <use> that repeats a part it is inside of");
                    n.Weight = -1;
                    stack.Push((i, 1));
                    foreach (var c in n.Children) if (_nodes[c].Weight <= 0) stack.Push((c, 0));
                    if (n.Uses != null && _ids.TryGetValue(n.Uses, out var target))
                    {
                        if (_nodes[target].Weight < 0) throw new AssetError(_file, n.Line, $"a <use> of \"#{n.Uses}\", a part it is inside of");
                        if (_nodes[target].Weight == 0) stack.Push((target, 0));
                    }
                    continue;
                }
                long w = 1;
                foreach (var c in n.Children) w += _nodes[c].Weight;
                if (n.Uses != null && _ids.TryGetValue(n.Uses, out var t2)) w += Math.Max(0, _nodes[t2].Weight);
                n.Weight = Math.Min(w, limit);
            }
            return _nodes[index].Weight;
        }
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
        var size = RootSizeUnchecked(file, line, width, height, viewBox);
        if (size.X > MaxSide || size.Y > MaxSide)
            throw new AssetError(file, line, $"a sprite of {size.X:0.#} x {size.Y:0.#} pixels: at most {MaxSide} on a side");
        return size;
    }

    private static Vector2 RootSizeUnchecked(string file, int line, string? width, string? height, string? viewBox)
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

    /// <summary>
    /// The finite check matters because TryParse accepts "NaN", which would slip past the callers'
    /// "&lt;= 0" tests.
    /// </summary>
    private static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
