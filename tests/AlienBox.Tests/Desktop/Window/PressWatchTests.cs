using System.Numerics;
using AlienBox.Desktop;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>
/// What each system's press watch makes of its window system's events, without that window system: the
/// Windows messages and the macOS events as button edges, and the queue every watch keeps them in.
/// </summary>
public class PressWatchTests
{
    private static nint Place(int x, int y) => (nint)(((y & 0xFFFF) << 16) | (x & 0xFFFF));

    public static TheoryData<uint, nint, bool?, float, float> WindowsMessages => new()
    {
        { 0x0201, Place(100, 200), true, 100, 200 },   // left button down
        { 0x0203, Place(7, 9), true, 7, 9 },           // its second down of a double click
        { 0x0202, Place(-5, 730), false, -5, 730 },    // up off the client area, as a captured release comes
        { 0x0202, Place(1279, -1), false, 1279, -1 },
        { 0x0200, Place(1, 1), null, 0, 0 },           // a move
        { 0x0204, Place(1, 1), null, 0, 0 },           // the right button
        { 0x00A1, Place(1, 1), null, 0, 0 },           // a press on the title bar
    };

    [Theory]
    [MemberData(nameof(WindowsMessages))]
    public void Windows_the_left_button_s_messages_are_edges_at_their_signed_client_point(uint message, nint lParam, bool? down, float x, float y)
    {
        bool edge = WindowsPressWatch.Translate(message, lParam, out var isDown, out var at);
        Assert.Equal(down, edge ? isDown : null);
        if (edge) Assert.Equal(new Vector2(x, y), at);
    }

    public static TheoryData<long, double, double, bool?, float, float> MacEvents => new()
    {
        { 1, 100, 620, true, 100, 100 },     // left down: AppKit counts y from the bottom
        { 1, 0, 720, true, 0, 0 },           // the content's top-left corner
        { 1, 100, 735, null, 0, 0 },         // on the title bar, above the content
        { 1, -3, 300, null, 0, 0 },          // beside it
        { 2, 2000, -50, false, 2000, 770 },  // left up: wherever it happens
        { 3, 100, 100, null, 0, 0 },         // right down
        { 5, 100, 100, null, 0, 0 },         // a move
    };

    [Theory]
    [MemberData(nameof(MacEvents))]
    public void MacOS_the_left_button_s_events_are_edges_in_the_content_area_from_its_top_left(long type, double x, double y, bool? down, float ex, float ey)
    {
        bool edge = MacPressWatch.Translate(type, x, y, new Vector2(1280, 720), out var isDown, out var at);
        Assert.Equal(down, edge ? isDown : null);
        if (edge) Assert.Equal(new Vector2(ex, ey), at);
    }

    [Fact]
    public void The_queue_keeps_a_release_only_after_a_kept_press_and_a_full_queue_drops_its_oldest()
    {
        var q = new EdgeQueue();
        var taken = new ButtonEdge[EdgeQueue.Capacity + 8];
        q.Release(new Vector2(1, 1), 1);   // the end of a press that began off the window
        q.Press(new Vector2(2, 2), 2);
        q.Press(new Vector2(3, 3), 3);     // no second press without a release between
        q.Release(new Vector2(4, 4), 4);
        q.Release(new Vector2(5, 5), 5);
        Assert.Equal([2L, 4L], taken[..q.Take(taken)].Select(e => e.Ticks));
        Assert.Equal(0, q.Take(taken));

        for (int i = 0; i < EdgeQueue.Capacity; i++)
        {
            q.Press(default, 10 + 2 * i);
            q.Release(default, 11 + 2 * i);
        }
        int n = q.Take(taken);
        Assert.Equal(EdgeQueue.Capacity, n);
        Assert.Equal(10 + EdgeQueue.Capacity, taken[0].Ticks);
        Assert.True(taken[0].Down);
    }
}
