/*
 * Checks the gatekeepers for two kinds of asset before they are used. SvgSize.Read either returns
 * a picture's size or throws an AssetError with the line and reason, and FontCheck.Problem returns
 * a reason or null. Pictures are built as text and read from memory; broken fonts are made by
 * damaging a copy of a real one. Both classes pair their refusals with input that must pass, so a
 * check that refused everything would fail too.
 */
using AlienBox.Engine.Hosting;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Data;

public partial class DataTests
{
    /// <summary>A sprite draws only what it holds, and no picture is made to exhaust the reader or the rasteriser.</summary>
    public class SpriteChecks
    {
        private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"48\" height=\"48\">";

        // a PNG header of the given size, base64, as an embedded picture starts
        private static string Png(uint w, uint h)
        {
            // 33 bytes are the 8-byte signature and the whole IHDR chunk: length, type, 13 bytes
            // of data and checksum. Width goes at 16 and height at 20, big-endian as PNG requires.
            // The remaining bytes stay zero and no pixels follow, so a huge picture can be claimed
            // at almost no cost.
            var b = new byte[33];
            new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), w);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), h);
            return "data:image/png;base64," + Convert.ToBase64String(b);
        }

        /// <summary>
        /// A row gives the picture, the line to be reported and part of the reason. In the row with
        /// r0 to r6, each group uses the one before it ten times, so r6 stands for 10^6 rects, far
        /// over 100,000, though fewer than a hundred elements are written. Other rows sit right at
        /// a limit: 64 nested groups, where 63 are accepted below, and 20,001 elements against
        /// 20,000.
        /// </summary>
        public static TheoryData<string, int, string> Refused => new()
        {
            { Open + "\n<image href=\"../../../../etc/hostname\" width=\"9\" height=\"9\"/></svg>", 2, "the picture refers outside the assets folder (href=\"../../../../etc/hostname\")" },
            { Open + "\n<image xlink:href=\"/etc/hostname\"/></svg>", 2, "the picture refers outside the assets folder (xlink:href=\"/etc/hostname\")" },
            { Open + "\n<image href=\"file:///etc/hostname\"/></svg>", 2, "refers outside the assets folder" },
            { Open + "\n<image href=\"https://example.org/a.png\"/></svg>", 2, "refers outside the assets folder" },
            { Open + "\n<use href=\"other.svg#part\"/></svg>", 2, "refers to another file (href=\"other.svg#part\"): a sprite draws only what it holds" },
            { Open + "\n<rect width=\"9\" height=\"9\" fill=\"url(/tmp/p.svg#g)\"/></svg>", 2, "refers outside the assets folder (url(/tmp/p.svg#g))" },
            { Open + "\n<style>@import url(\"/tmp/a.css\");</style></svg>", 2, "@imports" },
            { Open + "\n<style>rect { fill: url(/tmp/p.svg#g) }</style></svg>", 2, "refers outside the assets folder" },
            { "<?xml-stylesheet href=\"/tmp/a.css\"?>\n" + Open + "</svg>", 1, "an xml-stylesheet" },
            { "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n" + Open + "<text>&x;</text></svg>", 1, "no DOCTYPE" },
            { Open + "\n<image href=\"data:image/svg+xml;base64,PHN2Zz48L3N2Zz4=\"/></svg>", 2, "an embedded picture is a base64 PNG" },
            { Open + "\n<image href=\"" + Png(100_000, 100_000) + "\"/></svg>", 2, "an embedded picture of 100000 x 100000 pixels" },
            { Open + "\n<image href=\"data:image/png;base64,bm90IGEgcGljdHVyZSBhdCBhbGwsIG5vIG5vIG5v\"/></svg>", 2, "is not a PNG" },
            { Open + "\n<g id=\"a\">\n<use href=\"#a\"/></g></svg>", 3, "a <use> of \"#a\", a part it is inside of" },
            { Open + "<defs><rect id=\"r0\" width=\"1\" height=\"1\"/>" + string.Concat(Enumerable.Range(1, 6).Select(i => $"<g id=\"r{i}\">" + string.Concat(Enumerable.Repeat($"<use href=\"#r{i - 1}\"/>", 10)) + "</g>")) + "</defs><use href=\"#r6\"/></svg>", 1, "repeat more than 100,000 elements" },
            { Open + "\n" + string.Concat(Enumerable.Repeat("<g>", 64)) + string.Concat(Enumerable.Repeat("</g>", 64)) + "</svg>", 2, "nested too deep" },
            { Open + "\n" + string.Concat(Enumerable.Repeat("<rect/>", 20_001)) + "</svg>", 2, "too many elements (more than 20,000)" },
            { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100000\" height=\"10\"></svg>", 1, "at most 16384 on a side" },
        };

        [Theory]
        [MemberData(nameof(Refused))]
        public void A_picture_that_reaches_out_or_would_exhaust_the_drawing_is_refused_at_its_line(string svg, int line, string message)
        {
            // The paths lead to no real file; the content comes from the stream.
            var e = Assert.Throws<AssetError>(() => SvgSize.Read("/nonexistent/assets/sprites/s.svg", new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svg)), "/nonexistent/assets"));
            Assert.Equal(line, e.Line);
            Assert.Contains(message, e.Reason, StringComparison.Ordinal);
        }

        /// <summary>
        /// Counterpart to the refusals: references that start with # stay inside the picture and
        /// pass, in href, xlink:href, fill and a quoted url in a style. The size returned is the
        /// width and height written in Open.
        /// </summary>
        [Fact]
        public void What_a_picture_holds_itself_is_drawn()
        {
            // parts of the same picture, a small embedded PNG, and 63 levels below the root
            var svg = Open + "<defs><linearGradient id=\"g\"/><rect id=\"r\" width=\"1\" height=\"1\"/></defs>"
                + "<rect width=\"9\" height=\"9\" fill=\"url(#g)\" style=\"stroke: url('#g')\"/><use xlink:href=\"#r\"/><use href=\"#r\"/>"
                + "<image href=\"" + Png(64, 64) + "\"/>"
                + string.Concat(Enumerable.Repeat("<g>", 63)) + string.Concat(Enumerable.Repeat("</g>", 63)) + "</svg>";
            Assert.Equal(new System.Numerics.Vector2(48, 48), SvgSize.Read("s.svg", new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svg)), null));
        }
    }

    /// <summary>A font's frame is checked before anything draws with it.</summary>
    public class FontChecks
    {
        /// <summary>
        /// Reads the file anew on each call, so Make can damage its array without spoiling the font
        /// for another case.
        /// </summary>
        private static byte[] Real() => File.ReadAllBytes(Path.Combine(HostFixtures.RepoAssetsDir, "fonts", "Quicksand-Bold.ttf"));

        public static TheoryData<string, string> Broken()
        {
            // The first text selects a case in Make. A new label needs its own case there, as an
            // unknown one falls through to the damaged collection.
            var d = new TheoryData<string, string>
            {
                { "empty", "too short" },
                { "cut after its header", "its table directory runs past the end of the file" },
                { "cut in half", "runs past the end of the file" },
                { "no tables", "0 tables" },
                { "a picture", "no TrueType or OpenType header" },
                { "its head damaged", "its 'head' table is damaged" },
                { "no letter map", "no 'cmap' table" },
                { "a collection pointing nowhere", "lies past the end of the file" },
            };
            return d;
        }

        private static byte[] Make(string what)
        {
            var f = Real();
            // Returns where a table's directory record starts, not the table itself. Records
            // follow the 12-byte header, 16 bytes each: tag, checksum, offset, length. The count
            // is the big-endian number in bytes 4 and 5. A missing tag throws, so the wrong bytes
            // are not damaged unnoticed.
            int Table(string tag)
            {
                for (int i = 0; i < (f[4] << 8 | f[5]); i++)
                    if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
                throw new InvalidOperationException(tag);
            }
            switch (what)
            {
                case "empty": return [];
                // The header still announces its tables, but no record follows.
                case "cut after its header": return f[..12];
                case "cut in half": return f[..(f.Length / 2)];
                case "no tables": f[4] = 0; f[5] = 0; return f;
                case "a picture": return "<svg xmlns=\"http://www.w3.org/2000/svg\"/>"u8.ToArray();
                case "its head damaged":
                {
                    int rec = Table("head");
                    // The record's third field, four big-endian bytes, is the table's offset from
                    // the start of the file.
                    int at = f[rec + 8] << 24 | f[rec + 9] << 16 | f[rec + 10] << 8 | f[rec + 11];
                    // Byte 12 of 'head' begins its magic number; XOR with a non-zero value is sure
                    // to change it.
                    f[at + 12] ^= 0x55;
                    return f;
                }
                // Renames the tag to "xmap": the table's data is still there, but a search by tag
                // no longer finds it.
                case "no letter map": f[Table("cmap")] = (byte)'x'; return f;
                // A collection header: tag, version 1.0, one font, and that font's offset,
                // 0x7FFFFFFF. This is the largest signed 32-bit number, far past the end, even
                // with a whole font appended.
                default: return [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0xFF, .. f];
            }
        }

        [Theory]
        [MemberData(nameof(Broken))]
        public void A_broken_font_is_not_a_font_this_game_can_read(string what, string why)
        {
            // The undamaged font must pass first, so that the refusal below can only come from the
            // damage.
            Assert.Null(FontCheck.Problem(Real()));
            // Null means no problem was found; "(taken)" then makes the assertion fail with a
            // readable text.
            Assert.Contains(why, FontCheck.Problem(Make(what)) ?? "(taken)", StringComparison.Ordinal);
        }
    }
}
