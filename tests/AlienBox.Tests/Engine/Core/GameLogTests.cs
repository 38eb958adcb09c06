using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Core;

public class GameLogTests
{
    [Fact]
    public void A_reader_behind_trimmed_lines_goes_on_from_the_oldest_kept_line_to_the_end()
    {
        using var log = new GameLog();
        log.SetCapacity(16);
        long cursor = 0;
        for (int i = 0; i < 20; i++) log.Write("line " + i);
        // the first 8 lines are gone: the reader picks up at the oldest kept one, in order, up to the end
        var read = new List<string>();
        while (log.Next(ref cursor) is { } line) read.Add(line);
        Assert.Equal(Enumerable.Range(8, 12).Select(i => "line " + i), read);
        Assert.Equal(log.Total, cursor);
        log.Write("line 20");
        Assert.Equal("line 20", log.Next(ref cursor));
        Assert.Null(log.Next(ref cursor));
    }
}
