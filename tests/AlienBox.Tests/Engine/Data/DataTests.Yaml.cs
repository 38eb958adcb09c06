/*
 * Tests the YAML reader behind MiniYaml.Parse with tables of small texts. Readable texts are
 * parsed and turned by Dump into one compact line, so a whole tree is compared as a string;
 * unreadable ones must throw an AssetError carrying the file, the line and a telling message. The
 * remaining facts check what a dump hides: the nesting limit, the line each node reports, and
 * whether an alias is the same object as its anchor. The tests share no mutable state, so they can
 * run in any order.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using System.Reflection;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Data;

public partial class DataTests
{
    /// <summary>The YAML reader of the data files.</summary>
    public class Yaml
    {
        /// <summary>
        /// Arm order matters: the quoted case must precede the plain one, or quotes would vanish
        /// from the dump and 'a' could not be told from a. An empty plain value prints ~ while an
        /// empty quoted one prints "", and keys print bare even when the text quotes them. Line
        /// breaks are escaped but tabs are not, so expected strings hold a real tab.
        /// </summary>
        private static string Dump(YNode? n) => n switch
        {
            null => "(none)",
            YMap m => "{" + string.Join(", ", m.Entries.Select(e => e.Key.Value + ": " + Dump(e.Value))) + "}",
            YList l => "[" + string.Join(", ", l.Items.Select(Dump)) + "]",
            YScalar { Quoted: true } s => "\"" + s.Value.Replace("\n", "\\n", StringComparison.Ordinal) + "\"",
            YScalar s => s.Value.Length == 0 ? "~" : s.Value,
            _ => "?",
        };

        /// <summary>
        /// Pairs of a text and its expected dump. The block rows show the two styles apart: after |
        /// line breaks stay, giving one\n two\n\nthree\n, while &gt;- joins neighbouring lines with
        /// a space, keeps a blank line as one break and drops the final one. In the last row &amp;x
        /// is set twice and *x gives 2, so an alias takes the nearest anchor above it.
        /// </summary>
        public static TheoryData<string, string> Readable => new()
        {
            { "a: 1\nb: two words\n", "{a: 1, b: two words}" },
            { "# head\n\na: 1   # tail\n\n   # indented comment\nb:\n", "{a: 1, b: ~}" },
            { "list:\n  - 1\n  - -2.5\n  -\n  - [x, y]\n", "{list: [1, -2.5, ~, [x, y]]}" },
            { "list:\n- a\n- b\nnext: 1\n", "{list: [a, b], next: 1}" },
            { "objs:\n  - name: A\n    kids:\n      - name: B\n  - name: C\n", "{objs: [{name: A, kids: [{name: B}]}, {name: C}]}" },
            { "m: { a: 1, b: [1, 2], c: { d: \"#FF00FF\" }, e: }\n", "{m: {a: 1, b: [1, 2], c: {d: \"#FF00FF\"}, e: ~}}" },
            { "m: [\n    1,   # one\n    2,\n  ]\n", "{m: [1, 2]}" },
            { "s: 'it''s'\nd: \"tab\\tq\\\" \\u00e9\"\ne: \"\"\n", "{s: \"it's\", d: \"tab\tq\" é\", e: \"\"}" },
            { "url: https://example.org/a#b\nc: a:b\n", "{url: https://example.org/a#b, c: a:b}" },
            { "\"quoted key\": 1\nMain Camera: 2\n", "{quoted key: 1, Main Camera: 2}" },
            { "t: |\n  one\n   two\n\n  three\nn: 1\n", "{t: \"one\\n two\\n\\nthree\\n\", n: 1}" },
            { "t: >-\n  one\n  two\n\n  three\n", "{t: \"one two\\nthree\"}" },
            { "---\na: 1\n", "{a: 1}" },
            { "a:\n  b:\n    c: 1\n  d: 2\ne: 3\n", "{a: {b: {c: 1}, d: 2}, e: 3}" },
            { "- a\n- - b\n  - c\n", "[a, [b, c]]" },
            // anchors and aliases: after a key, after a '-', inside [ ] and { }, over a block below the anchor
            { "tune: &t\n  - C4 E4\n  - G4\nbass: { notes: *t }\n", "{tune: [C4 E4, G4], bass: {notes: [C4 E4, G4]}}" },
            { "- &m { k: 1 }\n- *m\n- [&s 'q', *s, &e , *e]\n- &p plain # note\n- *p\n", "[{k: 1}, {k: 1}, [\"q\", \"q\", ~, ~], plain, plain]" },
            { "a: &v |\n  text\nb: *v\nc: &n\nd: *n\ne: &x 1\ne2: &x 2\nf: *x\n", "{a: \"text\\n\", b: \"text\\n\", c: ~, d: ~, e: 1, e2: 2, f: 2}" },
        };

        [Theory]
        [MemberData(nameof(Readable))]
        public void The_data_files_YAML_reads_as_written(string text, string expected) =>
            Assert.Equal(expected, Dump(MiniYaml.Parse("f.yaml", text)));

        public static TheoryData<string, int, string> Unreadable => new()
        {
            { "a: 1\na: 2\n", 2, "the key 'a' appears twice" },
            { "a: { b: 1, b: 2 }\n", 1, "appears twice" },
            { "a: 1\n  b: 2\n", 2, "indented more" },
            { "a:\n\t- 1\n", 2, "tabs" },
            { "a: [1, 2\nb: 3\n", 2, "must stay indented" },
            { "a: [1, 2\n", 1, "never closed" },
            { "a: \"open\nb: 1\n", 1, "closing \" is missing" },
            { "a: 1\nb: *x\nc: &x 2\n", 2, "the alias '*x' names no anchor '&x' above it" },
            { "- &x k: 1\n", 1, "an anchor names a value, not a key" },
            { "a: { &x k: 1 }\n", 1, "name values, not keys" },
            { "a:\n  &x 1\n", 2, "comes right after a key's ':' or a list's '-'" },
            { "a: & 1\n", 1, "needs a name" },
            { "a: !tag 1\n", 1, "tags" },
            { "a: b: c\n", 1, "a mapping cannot start on its key's line" },
            { "a: hello: world\n", 1, "a mapping cannot start" },
            { "a: 1\n---\nb: 2\n", 2, "one document" },
            { "list:\n  - a\n  b: 1\n", 3, "indented more" },
            { "a: 1\n- b\n", 2, "a list item where a key was expected" },
            { "a: [x: 1]\n", 1, "must be written in { }" },
            { "a: \"x\" y\n", 1, "unexpected text after the value" },
            { "a: \"\\q\"\n", 1, "unknown escape" },
            { "  a: 1\n", 1, "left edge" },
            // the likeliest slips: a bare colour in [ ] or { } (a comment to YAML), a plain text wrapped over lines, a merge key
            { "m: { color: #FFF }\n", 1, "write colours in quotes" },
            { "m: {\n    a: 1,\n    color: #FFCC00AA\n  }\n", 3, "write colours in quotes" },
            { "m: { a: 1, color:\n    #ffcc00 }\n", 2, "write colours in quotes" },
            { "m: [ \"#000\", #FFF ]\n", 1, "write colours in quotes" },
            { "text: a sentence that is\n  wrapped on the next line\n", 2, "in quotes on one line, or as a block text after | or >" },
            { "- one item that\n  goes on\n", 2, "in quotes on one line, or as a block text after | or >" },
            { "a: [one item\n    goes on, two]\n", 2, "in quotes on one line, or as a block text after | or >" },
            { "m: { a: 1\n    b: 2 }\n", 2, "',' or '}' expected" },
            { "base: &b { x: 1 }\nm:\n  <<: *b\n  y: 2\n", 3, "merge keys (<<) are not read" },
            { "m: { <<: *b }\n", 1, "merge keys (<<) are not read" },
            // bounds no real file comes near: 64 levels (the root's mapping counts), a million values
            { "a: " + Deep(64) + "\n", 1, "nested too deep" },
            { "a: " + Deep(25_000) + "\n", 1, "nested too deep" },
            { "a:\n" + string.Concat(Enumerable.Range(1, 70).Select(i => new string(' ', i) + "k:\n")) + "end: 1\n", 65, "nested too deep" },
            { "a: &deep " + Deep(40) + "\nb: " + Deep(30, "*deep") + "\n", 2, "nested too deep" },
            { "a:\n  - &deep " + Deep(40) + "\n  - - - - - - - - - - - - - - - - - - - - - - - - - *deep\n", 3, "nested too deep" },
            { "x: 1" + DataMutationBomb, 7, "too many values (more than 1,000,000, aliases counting what they repeat)" },
        };

        // lists inside one another, around a value
        private static string Deep(int levels, string inside = "") => new string('[', levels) + inside + new string(']', levels);

        /// <summary>
        /// Unreadable builds its table when asked, after this field is set. As an initialised field
        /// declared above, it would join a null here, leaving the valid text x: 1 and a row that no
        /// longer throws.
        /// </summary>
        private static readonly string DataMutationBomb = AlienBox.Tests.Game.DataMutationTests.AliasBomb();

        /// <summary>
        /// The accepted side of the limits; the table's row with 64 lists under the root mapping is
        /// the first rejected depth.
        /// </summary>
        [Fact]
        public void Nesting_and_aliases_within_the_bounds_read_as_written()
        {
            // the root's mapping and 63 lists: 64 levels
            var root = (YMap)MiniYaml.Parse("f.yaml", "a: " + Deep(63) + "\n")!;
            var n = root["a"];
            // Starting at the outermost of 63 lists, 62 steps inward land on the innermost, which
            // must be empty.
            for (int i = 0; i < 62; i++) n = ((YList)n!).Items[0];
            Assert.Empty(((YList)n!).Items);
            // an alias repeating a large value a few times is fine: only the bound counts
            var twice = (YMap)MiniYaml.Parse("f.yaml", "a: &big [" + string.Join(", ", Enumerable.Range(0, 1000)) + "]\nb: [*big, *big, *big]\n")!;
            Assert.Same(twice["a"], ((YList)twice["b"]!).Items[2]);
        }


        [Theory]
        [MemberData(nameof(Unreadable))]
        public void Broken_YAML_names_its_line(string text, int line, string message)
        {
            // Throws demands exactly AssetError, so a stray parsing exception such as an index
            // error fails the test.
            var e = Assert.Throws<AssetError>(() => MiniYaml.Parse("f.yaml", text));
            Assert.Equal("f.yaml", e.File);
            Assert.Equal(line, e.Line);
            Assert.Contains(message, e.Reason, StringComparison.Ordinal);
        }

        [Fact]
        public void Nodes_carry_their_lines()
        {
            var root = (YMap)MiniYaml.Parse("f.yaml", "a:\n  - x\n  - { k: [1,\n      2] }\nb: |\n  t\n")!;
            var list = (YList)root["a"]!;
            Assert.Equal(2, list.Line);
            Assert.Equal(3, list.Items[1].Line);
            var inner = (YList)((YMap)list.Items[1])["k"]!;
            // Inside brackets each item keeps its own line, so the 2 after the line break reports
            // 4 though its list opened on 3.
            Assert.Equal(4, inner.Items[1].Line);
            // A block text reports the line of its | mark, not that of its first text line, 6.
            Assert.Equal(5, root["b"]!.Line);
        }

        [Fact]
        public void An_alias_is_the_anchored_node_itself_with_the_anchors_lines()
        {
            var root = (YMap)MiniYaml.Parse("f.yaml", "a: &t\n  - x\n  - y\nb: *t\nc: |\n  l\n")!;
            Assert.Same(root["a"], root["b"]);
            Assert.Equal(2, root["b"]!.Line);
            // Literal tells a text written after | from a plain word, which the value alone could
            // not show.
            Assert.True(((YScalar)root["c"]!).Literal);
            Assert.False(((YScalar)((YList)root["a"]!).Items[0]).Literal);
        }
    }
}
