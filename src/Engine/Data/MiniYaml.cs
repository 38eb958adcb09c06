using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace AlienBox.Engine.Hosting;

/// <summary>A node of a data file: a scalar, a list or a mapping, with the line it starts on.</summary>
internal abstract class YNode
{
    public int Line;
}

internal sealed class YScalar : YNode
{
    public string Value = "";
    /// <summary>Written in quotes or as a block text: never a null, a number or a flag by accident.</summary>
    public bool Quoted;
    /// <summary>Written as a literal | block text: its lines are the file's lines below <see cref="YNode.Line"/>.</summary>
    public bool Literal;
}

internal sealed class YList : YNode
{
    public readonly List<YNode> Items = new();
}

internal sealed class YMap : YNode
{
    public readonly List<KeyValuePair<YScalar, YNode>> Entries = new();

    public YNode? this[string key]
    {
        get
        {
            foreach (var e in Entries) if (e.Key.Value == key) return e.Value;
            return null;
        }
    }
}

/// <summary>
/// The YAML the data files are written in, read fast and with exact lines: block mappings and lists
/// (a list may sit at its key's indentation), flow lists [a, b] and mappings { k: v } (over several lines
/// too), plain, 'single' and "double" quoted scalars, literal | and folded &gt; block texts, # comments, and
/// anchors and aliases of values (notes: &amp;tune ... then notes: *tune; the alias is the very node, with the
/// anchor's lines). Tags, merge keys (&lt;&lt;), several documents and tabs for indentation are refused with
/// file:line, and so are the likeliest slips: a bare #colour inside [ ] or { } (YAML reads it as a comment) and
/// a plain text wrapped over lines. Lists and mappings nest at most <see cref="DataLimits.Depth"/> deep, aliases
/// included ("nested too deep"), and a file holds at most <see cref="DataLimits.YamlValues"/> values, each alias
/// counting the values it repeats, so that no file can exhaust the stack or the readers behind this one.
/// </summary>
internal sealed class MiniYaml
{
    private readonly string _file;
    private readonly string _s;
    private int _pos;
    private int _line = 1;
    private int _lineStart;
    private Dictionary<string, Anchored>? _anchors;
    // lists and mappings open around the current position, and the deepest reached (for an anchor's height)
    private int _depth;
    private int _deepest;
    // values read so far, aliases counting what they repeat
    private int _values;

    private readonly record struct Anchored(YNode Node, int Weight, int Height);

    private MiniYaml(string file, string text)
    {
        _file = file;
        _s = text;
        if (_s.Length > 0 && _s[0] == '\uFEFF') { _pos = 1; _lineStart = 1; }
    }

    public static YNode? Parse(string file, string text) => new MiniYaml(file, text).ParseDocument();

    private int Col => _pos - _lineStart;
    private bool AtEnd => _pos >= _s.Length;
    private char Cur => _pos < _s.Length ? _s[_pos] : '\0';
    private char At(int i) => i < _s.Length ? _s[i] : '\0';

    private AssetError Error(string message) => new(_file, _line, message);
    private AssetError Error(int line, string message) => new(_file, line, message);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YNode? ParseDocument()
    {
        int indent = NextContent();
        if (indent < 0) return null;
        if (indent == 0 && IsMarker("---"))
        {
            _pos += 3;
            SkipSpaces();
            if (!AtLineEnd()) throw Error("text after '---' is not read");
            indent = NextContent();
            if (indent < 0) return null;
        }
        if (indent != 0) throw Error("the first line of a file starts at the left edge");
        var root = ParseNode(0, -1);
        int next = NextContent();
        if (next >= 0)
        {
            if (IsMarker("---") || IsMarker("...")) throw Error("a data file holds one document");
            throw Error(next > 0 ? "this line is indented more than the lines before it allow" : "unexpected text after the end of the document");
        }
        return root;
    }

    /// <summary>A list or mapping opens here: one level deeper, refused past the bound.</summary>
    private void Enter()
    {
        if (++_depth > DataLimits.Depth) throw Error(TooDeep);
        if (_depth > _deepest) _deepest = _depth;
    }

    private const string TooDeep = "nested too deep (lists and mappings more than 64 levels inside one another)";

    /// <summary>One more value read (and what an alias repeats); refused past the bound.</summary>
    private void Count(int weight = 1)
    {
        _values += weight;
        if (_values > DataLimits.YamlValues) throw Error($"too many values (more than {DataLimits.YamlValues:N0}, aliases counting what they repeat)");
    }

    private bool EndOfDocument() => Col == 0 && (IsMarker("---") || IsMarker("..."));

    private bool IsMarker(string m) =>
        Col == 0 && string.CompareOrdinal(_s, _pos, m, 0, 3) == 0 && (At(_pos + 3) is ' ' or '\t' or '\n' or '\r' or '\0');

    /// <summary>Skips blank and comment lines (and the rest of this one); returns the indentation of the next content, or -1 at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextContent()
    {
        while (true)
        {
            // the rest of the current line must be blank or a comment
            while (_pos < _s.Length)
            {
                char c = _s[_pos];
                if (c == ' ') { _pos++; continue; }
                if (c == '\t')
                {
                    if (Col == 0 || OnlySpacesBefore()) throw Error("tabs cannot indent a data file; use spaces");
                    _pos++; continue;
                }
                if (c == '#') { while (_pos < _s.Length && _s[_pos] != '\n') _pos++; continue; }
                if (c == '\r') { _pos++; continue; }
                if (c == '\n') { _pos++; _line++; _lineStart = _pos; continue; }
                return Col;
            }
            return -1;
        }
    }

    private bool OnlySpacesBefore()
    {
        for (int i = _lineStart; i < _pos; i++) if (_s[i] != ' ') return false;
        return true;
    }

    private void SkipSpaces()
    {
        while (_pos < _s.Length && (_s[_pos] == ' ' || _s[_pos] == '\t')) _pos++;
    }

    /// <summary>At the end of the line, or before a comment.</summary>
    private bool AtLineEnd()
    {
        char c = Cur;
        return c is '\n' or '\r' or '\0' || c == '#';
    }

    /// <summary>A node whose first character is at the current position (its column is its indentation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YNode ParseNode(int indent, int parentIndent)
    {
        char c = Cur;
        if (c == '-' && IsBlankOrEnd(At(_pos + 1))) return ParseBlockList(indent);
        if (LooksLikeKey()) return ParseBlockMap(indent);
        var n = ParseInline(parentIndent);
        return n;
    }

    private static bool IsBlankOrEnd(char c) => c is ' ' or '\t' or '\n' or '\r' or '\0';

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YList ParseBlockList(int indent)
    {
        var list = new YList { Line = _line };
        Enter();
        while (true)
        {
            // at '-' in the list's column
            _pos++;
            SkipSpaces();
            int itemLine = _line;
            string? anchor = AnchorHere();
            var start = Mark();
            YNode item;
            if (AtLineEnd())
            {
                int next = NextContent();
                item = next > indent ? ParseNode(next, indent) : new YScalar { Line = itemLine };
            }
            else
            {
                if (anchor != null) NoBlockAfterAnchor();
                item = ParseNode(Col, indent);
            }
            if (anchor != null) Define(anchor, item, start);
            list.Items.Add(item);
            Count();
            int n = NextContent();
            if (n < 0 || n < indent || EndOfDocument()) { _depth--; return list; }
            if (n > indent) throw MoreIndented(item, "the list item above");
            if (!(Cur == '-' && IsBlankOrEnd(At(_pos + 1)))) { _depth--; return list; } // the parent mapping goes on
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YMap ParseBlockMap(int indent)
    {
        var map = new YMap { Line = _line };
        Enter();
        while (true)
        {
            var key = ParseKey();
            foreach (var e in map.Entries)
                if (e.Key.Value == key.Value) throw Error(key.Line, $"the key '{key.Value}' appears twice");
            // past the ':'
            SkipSpaces();
            string? anchor = AnchorHere();
            var start = Mark();
            YNode value;
            if (AtLineEnd())
            {
                int next = NextContent();
                if (next > indent) value = ParseNode(next, indent);
                else if (next == indent && Cur == '-' && IsBlankOrEnd(At(_pos + 1))) value = ParseBlockList(indent);
                else value = new YScalar { Line = key.Line };
            }
            else if (Cur is '|' or '>') value = ParseBlockText(indent);
            else
            {
                if (LooksLikeKey()) throw Error("a mapping cannot start on its key's line; put it below, indented, or in { }");
                if (Cur == '-' && IsBlankOrEnd(At(_pos + 1))) throw Error("a list cannot start on its key's line; put it below, or in [ ]");
                value = ParseInline(indent);
            }
            if (anchor != null) Define(anchor, value, start);
            map.Entries.Add(new KeyValuePair<YScalar, YNode>(key, value));
            Count();
            int n = NextContent();
            if (n < 0 || n < indent || EndOfDocument()) { _depth--; return map; }
            if (n > indent) throw MoreIndented(value, "the mapping above");
            if (!LooksLikeKey())
            {
                if (Cur == '-' && IsBlankOrEnd(At(_pos + 1))) throw Error("a list item where a key was expected");
                throw Error("a 'key: value' line was expected");
            }
        }
    }

    /// <summary>Whether the line from here reads "key: ..." (a plain or quoted key, then ':' and a blank).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool LooksLikeKey()
    {
        int i = _pos;
        char c = At(i);
        if (c is '"' or '\'')
        {
            i++;
            while (i < _s.Length && _s[i] != c && _s[i] != '\n')
            {
                if (c == '"' && _s[i] == '\\') i++;
                else if (c == '\'' && _s[i] == '\'' && At(i + 1) == '\'') i++;
                i++;
            }
            if (At(i) != c) return false;
            i++;
            while (At(i) == ' ') i++;
            return At(i) == ':' && IsBlankOrEnd(At(i + 1));
        }
        if (c is '[' or '{' or '#' or '&' or '*' or '!' or '|' or '>' or '%' or '@' or '`' or '\0' or '\n') return false;
        for (; i < _s.Length; i++)
        {
            c = _s[i];
            if (c == '\n' || c == '\r') return false;
            if (c == '#' && i > _pos && _s[i - 1] == ' ') return false;
            if (c == ':' && IsBlankOrEnd(At(i + 1))) return true;
        }
        return false;
    }

    private YScalar ParseKey()
    {
        int line = _line;
        string k;
        bool quoted = false;
        if (Cur is '"' or '\'')
        {
            k = Cur == '"' ? DoubleQuoted() : SingleQuoted();
            quoted = true;
            SkipSpaces();
        }
        else
        {
            int start = _pos;
            while (!(Cur == ':' && IsBlankOrEnd(At(_pos + 1)))) _pos++;
            k = _s.Substring(start, _pos - start).TrimEnd();
        }
        if (Cur != ':') throw Error("':' expected after a key");
        _pos++;
        if (k.Length == 0) throw Error(line, "an empty key");
        if (!quoted && k == "<<") throw Error(line, MergeKey);
        return new YScalar { Line = line, Value = k, Quoted = quoted };
    }

    /// <summary>A value on the current line: a scalar, or a flow list or mapping (which may go on over lines).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YNode ParseInline(int parentIndent)
    {
        int line = _line;
        char c = Cur;
        YNode n;
        switch (c)
        {
            case '[' or '{': n = ParseFlow(parentIndent); break;
            case '"': n = new YScalar { Line = line, Value = DoubleQuoted(), Quoted = true }; break;
            case '\'': n = new YScalar { Line = line, Value = SingleQuoted(), Quoted = true }; break;
            case '*': n = Alias(); break;
            case '&': throw Error("an anchor (&name) comes right after a key's ':' or a list's '-'");
            case '!': throw Error("tags (!) are not used in data files");
            case '|' or '>': throw Error("a block text (| or >) comes after a key");
            case '@' or '`': throw Error($"a plain value cannot start with '{c}'; put it in quotes");
            default: n = PlainBlock(); break;
        }
        SkipSpaces();
        if (!AtLineEnd()) throw Error("unexpected text after the value: \"" + RestOfLine() + "\"");
        return n;
    }

    private string RestOfLine()
    {
        int e = _pos;
        while (e < _s.Length && _s[e] != '\n' && _s[e] != '\r') e++;
        return _s.Substring(_pos, e - _pos);
    }

    /// <summary>A plain value to the end of the line or a comment.</summary>
    private YScalar PlainBlock()
    {
        int line = _line, start = _pos;
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            if (c is '\n' or '\r') break;
            if (c == '#' && _pos > start && _s[_pos - 1] is ' ' or '\t') break;
            if (c == ':' && IsBlankOrEnd(At(_pos + 1))) throw Error("a value holding ': ' must be written in quotes");
            _pos++;
        }
        return new YScalar { Line = line, Value = _s.Substring(start, _pos - start).TrimEnd() };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private YNode ParseFlow(int parentIndent)
    {
        char open = Cur;
        int line = _line;
        _pos++;
        Enter();
        if (open == '[')
        {
            var list = new YList { Line = line };
            FlowSpace(parentIndent, valueNext: true);
            if (Cur == ']') { _pos++; _depth--; return list; }
            while (true)
            {
                var item = FlowValue(parentIndent, false);
                list.Items.Add(item);
                Count();
                FlowSpace(parentIndent);
                if (Cur == ',') { _pos++; FlowSpace(parentIndent, valueNext: true); if (Cur == ']') { _pos++; _depth--; return list; } continue; }
                if (Cur == ']') { _pos++; _depth--; return list; }
                if (!AtEnd && IsWrapped(item) && !FlowKeyAhead()) throw Error(Wrapped);
                throw Error(AtEnd ? line : _line, AtEnd ? "a '[' list is never closed" : "',' or ']' expected in a list");
            }
        }
        var map = new YMap { Line = line };
        FlowSpace(parentIndent);
        if (Cur == '}') { _pos++; _depth--; return map; }
        while (true)
        {
            int kline = _line;
            string key;
            bool quoted = Cur is '"' or '\'';
            if (Cur == '"') key = DoubleQuoted();
            else if (Cur == '\'') key = SingleQuoted();
            else
            {
                if (Cur is '&' or '*') throw Error("anchors and aliases (& and *) name values, not keys");
                if (Cur is '[' or '{' or ',' or '}' or '\0') throw Error(AtEnd ? line : _line, AtEnd ? "a '{' mapping is never closed" : "a key expected in a { } mapping");
                int start = _pos;
                while (_pos < _s.Length && !(Cur == ':' && (IsBlankOrEnd(At(_pos + 1)) || At(_pos + 1) is ',' or '}' or ']')) && Cur is not (',' or '}' or '\n' or '\r')) _pos++;
                key = _s.Substring(start, _pos - start).TrimEnd();
            }
            FlowSpace(parentIndent);
            if (Cur != ':') throw Error(kline, $"':' expected after the key '{key}'");
            _pos++;
            if (key.Length == 0) throw Error(kline, "an empty key");
            if (!quoted && key == "<<") throw Error(kline, MergeKey);
            foreach (var e in map.Entries)
                if (e.Key.Value == key) throw Error(kline, $"the key '{key}' appears twice");
            FlowSpace(parentIndent, valueNext: true);
            YNode value = Cur is ',' or '}' ? new YScalar { Line = kline } : FlowValue(parentIndent, true);
            map.Entries.Add(new KeyValuePair<YScalar, YNode>(new YScalar { Line = kline, Value = key, Quoted = quoted }, value));
            Count();
            FlowSpace(parentIndent);
            if (Cur == ',') { _pos++; FlowSpace(parentIndent); if (Cur == '}') { _pos++; _depth--; return map; } continue; }
            if (Cur == '}') { _pos++; _depth--; return map; }
            if (!AtEnd && IsWrapped(value) && !FlowKeyAhead()) throw Error(Wrapped);
            throw Error(AtEnd ? line : _line, AtEnd ? "a '{' mapping is never closed" : "',' or '}' expected in a mapping");
        }
    }

    /// <summary>
    /// Blanks, line breaks and comments inside [ ] and { }; continuation lines must stay right of the parent.
    /// Where a value is due (<paramref name="valueNext"/>), a "comment" that reads as a colour is a colour
    /// written without its quotes, and is refused at its own line rather than swallowing the rest of the line.
    /// </summary>
    private void FlowSpace(int parentIndent, bool valueNext = false)
    {
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            if (c is ' ' or '\t' or '\r') { _pos++; continue; }
            if (c == '\n')
            {
                _pos++; _line++; _lineStart = _pos;
                while (Cur == ' ') _pos++;
                if (Cur is not ('\n' or '\r' or '#' or '\0') && Col <= parentIndent) throw Error("a [ ] or { } that goes on over lines must stay indented");
                continue;
            }
            if (c == '#' && (_pos == _lineStart || _s[_pos - 1] is ' ' or '\t'))
            {
                if (valueNext && IsColour(_pos)) throw Error($"write colours in quotes, like \"{_s.Substring(_pos, ColourLength(_pos))}\" (a bare # starts a comment)");
                while (_pos < _s.Length && _s[_pos] != '\n') _pos++;
                continue;
            }
            return;
        }
    }

    private YNode FlowValue(int parentIndent, bool inMap)
    {
        int line = _line;
        switch (Cur)
        {
            case '[' or '{': return ParseFlow(parentIndent);
            case '"': return new YScalar { Line = line, Value = DoubleQuoted(), Quoted = true };
            case '\'': return new YScalar { Line = line, Value = SingleQuoted(), Quoted = true };
            case '*': return Alias();
            case '&':
            {
                string anchor = AnchorName();
                FlowSpace(parentIndent);
                if (Cur == '&') throw Error("a value has one anchor");
                var mark = Mark();
                var v = Cur is ',' or ']' or '}' ? new YScalar { Line = line } : FlowValue(parentIndent, inMap);
                Define(anchor, v, mark);
                return v;
            }
            case '!': throw Error("tags (!) are not used in data files");
            case '\0': throw Error("a [ ] or { } is never closed");
        }
        int start = _pos;
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            if (c is ',' or ']' or '}' or '\n' or '\r') break;
            if (c == '#' && _s[_pos - 1] is ' ' or '\t') break;
            if (c == ':' && (IsBlankOrEnd(At(_pos + 1)) || At(_pos + 1) is ',' or ']' or '}'))
                throw Error(inMap ? "a value holding ': ' must be written in quotes" : "a 'key: value' inside [ ] must be written in { }");
            _pos++;
        }
        return new YScalar { Line = line, Value = _s.Substring(start, _pos - start).TrimEnd() };
    }

    private const string MergeKey = "merge keys (<<) are not read in data files: write the keys out, or give the whole value an &anchor and use it again as *alias";

    private const string Wrapped = "this text goes on over lines: write it in quotes on one line, or as a block text after | or >";

    /// <summary>"#" and 3, 4, 6 or 8 hex digits, then the end of the value: #FFF, #FFCC00, #FFCC00AA.</summary>
    private bool IsColour(int at) => ColourLength(at) > 0;

    private int ColourLength(int at)
    {
        int i = at + 1;
        while (i < _s.Length && char.IsAsciiHexDigit(_s[i])) i++;
        int digits = i - at - 1;
        if (digits is not (3 or 4 or 6 or 8)) return 0;
        return At(i) is ' ' or '\t' or ',' or ']' or '}' or '\r' or '\n' or '\0' ? digits + 1 : 0;
    }

    /// <summary>A plain text ended by a line break, with more of the value on a later line.</summary>
    private bool IsWrapped(YNode before) => before is YScalar { Quoted: false, Value.Length: > 0 } s && s.Line < _line;

    /// <summary>Whether a "key:" starts here inside [ ] or { } (then a ',' is missing before it, not a quote).</summary>
    private bool FlowKeyAhead()
    {
        for (int i = _pos; i < _s.Length; i++)
        {
            char c = _s[i];
            if (c is ',' or '[' or ']' or '{' or '}' or '\n' or '\r') return false;
            if (c == ':' && (IsBlankOrEnd(At(i + 1)) || At(i + 1) is ',' or '}' or ']')) return true;
        }
        return false;
    }

    /// <summary>A line indented past the node above it: a text wrapped over lines when that was a plain text and this line is neither a key nor an item.</summary>
    private AssetError MoreIndented(YNode before, string what)
    {
        bool item = Cur == '-' && IsBlankOrEnd(At(_pos + 1));
        if (IsWrapped(before) && !item && !LooksLikeKey()) return Error(Wrapped);
        return Error($"this line is indented more than {what} allows");
    }

    private string SingleQuoted()
    {
        int line = _line;
        _pos++;
        var sb = (StringBuilder?)null;
        int start = _pos;
        while (true)
        {
            if (_pos >= _s.Length || _s[_pos] == '\n') throw Error(line, "a quoted text ends on its own line (its closing ' is missing)");
            char c = _s[_pos];
            if (c == '\'')
            {
                if (At(_pos + 1) == '\'')
                {
                    sb ??= new StringBuilder();
                    sb.Append(_s, start, _pos - start + 1);
                    _pos += 2;
                    start = _pos;
                    continue;
                }
                string v = sb == null ? _s.Substring(start, _pos - start) : sb.Append(_s, start, _pos - start).ToString();
                _pos++;
                return v;
            }
            _pos++;
        }
    }

    private string DoubleQuoted()
    {
        int line = _line;
        _pos++;
        int start = _pos;
        while (_pos < _s.Length && _s[_pos] != '"' && _s[_pos] != '\\' && _s[_pos] != '\n') _pos++;
        if (Cur == '"') { var plain = _s.Substring(start, _pos - start); _pos++; return plain; }
        var sb = new StringBuilder();
        sb.Append(_s, start, _pos - start);
        while (true)
        {
            if (_pos >= _s.Length || _s[_pos] == '\n') throw Error(line, "a quoted text ends on its own line (its closing \" is missing)");
            char c = _s[_pos];
            if (c == '"') { _pos++; return sb.ToString(); }
            if (c != '\\') { sb.Append(c); _pos++; continue; }
            char e = At(_pos + 1);
            _pos += 2;
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case '0': sb.Append('\0'); break;
                case ' ': sb.Append(' '); break;
                case 'x': sb.Append(Hex(2)); break;
                case 'u': sb.Append(Hex(4)); break;
                case 'U': sb.Append(char.ConvertFromUtf32(HexValue(8))); break;
                default: throw Error($"unknown escape '\\{e}' in a quoted text");
            }
        }
    }

    private char Hex(int digits) => (char)HexValue(digits);

    private int HexValue(int digits)
    {
        if (_pos + digits > _s.Length || !int.TryParse(_s.AsSpan(_pos, digits), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw Error($"an escape needs {digits} hex digits");
        _pos += digits;
        return v;
    }

    /// <summary>| keeps the line breaks, &gt; folds lines into one; "-" drops the final break, "+" keeps every one.</summary>
    private YScalar ParseBlockText(int parentIndent)
    {
        int line = _line;
        bool literal = Cur == '|';
        _pos++;
        char chomp = ' ';
        if (Cur is '-' or '+') { chomp = Cur; _pos++; }
        SkipSpaces();
        if (!AtLineEnd()) throw Error("only '-' or '+' may follow | or >");
        while (_pos < _s.Length && _s[_pos] != '\n') _pos++;
        var lines = new List<string>();
        int indent = -1;
        while (_pos < _s.Length)
        {
            // at the '\n' ending the previous line
            int save = _pos, saveLine = _line, saveStart = _lineStart;
            _pos++; _line++; _lineStart = _pos;
            int sp = 0;
            while (At(_pos + sp) == ' ') sp++;
            char c = At(_pos + sp);
            bool blank = c is '\n' or '\r' or '\0';
            if (!blank && (sp <= parentIndent || (indent >= 0 && sp < indent)))
            {
                _pos = save; _line = saveLine; _lineStart = saveStart;
                break;
            }
            if (!blank && indent < 0) indent = sp;
            int from = _pos + (blank ? Math.Min(sp, Math.Max(indent, 0)) : indent);
            int end = from;
            while (end < _s.Length && _s[end] != '\n') end++;
            lines.Add(_s.Substring(from, end - from).TrimEnd('\r'));
            _pos = end;
            if (_pos >= _s.Length) break;
        }
        int last = lines.Count;
        while (last > 0 && lines[last - 1].Trim().Length == 0) last--;
        var sb = new StringBuilder();
        for (int i = 0; i < last; i++)
        {
            var l = lines[i];
            if (literal)
            {
                if (i > 0) sb.Append('\n');
                sb.Append(l);
                continue;
            }
            // folded: lines join with a space, an empty line is a break, indented lines keep theirs
            if (l.Length == 0) { sb.Append('\n'); continue; }
            if (i > 0 && lines[i - 1].Length > 0) sb.Append(l[0] == ' ' || lines[i - 1][0] == ' ' ? '\n' : ' ');
            sb.Append(l);
        }
        if (chomp == '+') for (int i = last; i < lines.Count; i++) sb.Append('\n');
        if (chomp != '-' && last > 0) sb.Append('\n');
        return new YScalar { Line = line, Value = sb.ToString(), Quoted = true, Literal = literal };
    }

    // ---- anchors and aliases ----

    /// <summary>Reads "&amp;name " when the value here has an anchor; null when it has none.</summary>
    private string? AnchorHere()
    {
        if (Cur != '&') return null;
        var name = AnchorName();
        SkipSpaces();
        if (Cur == '&') throw Error("a value has one anchor");
        return name;
    }

    private string AnchorName()
    {
        char sign = Cur;
        int start = ++_pos;
        while (_pos < _s.Length && !IsBlankOrEnd(_s[_pos]) && _s[_pos] is not (',' or '[' or ']' or '{' or '}')) _pos++;
        if (_pos == start) throw Error(sign == '&' ? "an anchor '&' needs a name, like &tune" : "an alias '*' needs a name, like *tune");
        return _s.Substring(start, _pos - start);
    }

    /// <summary>An anchor on a key's or a list item's line names one value there, not a block mapping or list.</summary>
    private void NoBlockAfterAnchor()
    {
        if (LooksLikeKey()) throw Error("an anchor names a value, not a key: put the anchored mapping on the lines below");
        if (Cur == '-' && IsBlankOrEnd(At(_pos + 1))) throw Error("an anchored list goes on the lines below its anchor, or in [ ]");
    }

    /// <summary>Where an anchored value starts: the values read and the depth, and the deepest level so far (reset to measure the value's own).</summary>
    private (int Values, int Depth, int Deepest) Mark()
    {
        var m = (_values, _depth, _deepest);
        _deepest = _depth;
        return m;
    }

    /// <summary>
    /// Names a value for the aliases below: with its weight (itself and every value inside it) and its height
    /// (the levels it opens), so that each alias counts and nests as the value it repeats.
    /// </summary>
    private void Define(string name, YNode node, (int Values, int Depth, int Deepest) start)
    {
        var anchored = new Anchored(node, _values - start.Values + 1, _deepest - start.Depth);
        _deepest = Math.Max(_deepest, start.Deepest);
        (_anchors ??= new Dictionary<string, Anchored>(StringComparer.Ordinal))[name] = anchored;
    }

    /// <summary>"*name": the very node that its anchor named earlier in the file.</summary>
    private YNode Alias()
    {
        var name = AnchorName();
        if (_anchors == null || !_anchors.TryGetValue(name, out var a))
            throw Error($"the alias '*{name}' names no anchor '&{name}' above it");
        // the readers walk the repeated value here as if it were written out: its levels and its values count here
        if (_depth + a.Height > DataLimits.Depth) throw Error(TooDeep);
        if (_depth + a.Height > _deepest) _deepest = _depth + a.Height;
        Count(a.Weight - 1);
        return a.Node;
    }
}
