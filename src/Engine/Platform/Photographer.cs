using System.Collections.Concurrent;

namespace AlienBox.Engine;

/// <summary>How a photo ended.</summary>
public enum PhotoOutcome
{
    /// <summary>The picture is in the pictures folder: <see cref="PhotoResult.Path"/>.</summary>
    Saved,
    /// <summary>There was a picture, but the folder would not take it: <see cref="PhotoResult.Reason"/> says why.</summary>
    NotSaved,
    /// <summary>The run draws no pixels (headless): there was nothing to save.</summary>
    NoPicture,
}

/// <summary>What became of a photo.</summary>
public readonly record struct PhotoResult(PhotoOutcome Outcome, string? Path, string Reason);

/// <summary>
/// The program that draws the world, as the photographer sees it: the desktop's window implements it. A photo
/// is the game's frame drawn again without the screen canvas and the overlay layer (the advertising banner),
/// leaving out the objects on the order's layers; the lens draws it at its next frame and hands the pixels to
/// <see cref="PhotoOrder.Develop"/>, or says why it cannot with <see cref="PhotoOrder.Fail"/>.
/// </summary>
public interface IPhotoLens
{
    /// <summary>Takes on an order, on the world's thread, during the frame that asked for it.</summary>
    void Expose(PhotoOrder order);
}

/// <summary>One photo asked for: what to leave out, and where its result goes.</summary>
public sealed class PhotoOrder
{
    private readonly Photographer _photographer;
    private int _answered;

    internal PhotoOrder(Photographer photographer, int leaveOutLayers, Component? owner, Action<PhotoResult> done)
    {
        _photographer = photographer;
        LeaveOutLayers = leaveOutLayers;
        Owner = owner;
        Done = done;
    }

    /// <summary>The layers (a mask, bit n for layer n) whose objects the photo leaves out: the buttons.</summary>
    public int LeaveOutLayers { get; }
    internal Component? Owner { get; }
    internal Action<PhotoResult> Done { get; }

    /// <summary>
    /// The pixels of the photo: RGBA rows from the top, <paramref name="width"/> x <paramref name="height"/>.
    /// They are turned into a PNG and saved on a worker; the result reaches the game in a later frame.
    /// </summary>
    public void Develop(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (Interlocked.Exchange(ref _answered, 1) != 0) return;
        var folder = _photographer.Folder;
        var when = DateTime.Now;
        Task.Run(() =>
        {
            PhotoResult result;
            try
            {
                var png = PngWriter.FromRgba(width, height, rgba);
                result = new PhotoResult(PhotoOutcome.Saved, PhotoAlbum.Save(folder, when, png), "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                result = new PhotoResult(PhotoOutcome.NotSaved, null, folder + ": " + e.Message);
            }
            _photographer.Finished(this, result);
        });
    }

    /// <summary>No picture could be drawn: the reason goes back to the game.</summary>
    public void Fail(string reason)
    {
        if (Interlocked.Exchange(ref _answered, 1) != 0) return;
        _photographer.Finished(this, new PhotoResult(PhotoOutcome.NoPicture, null, reason));
    }
}

/// <summary>
/// Photos of the game: the game asks with <see cref="Take"/>, the program's <see cref="Lens"/> draws the
/// frame, a worker saves it in <see cref="Folder"/>, and the result comes back to the game at one fixed
/// point of a later frame (beside the advertising layer's callbacks), never inside the call that asked.
/// Without a lens (a headless run draws no pixels) every photo ends as <see cref="PhotoOutcome.NoPicture"/>
/// and nothing is written.
/// </summary>
public sealed class Photographer
{
    private readonly World _world;
    private readonly ConcurrentQueue<(PhotoOrder order, PhotoResult result)> _finished = new();
    private int _outstanding;

    internal Photographer(World world) => _world = world;

    /// <summary>The program's side; null in a headless run.</summary>
    public IPhotoLens? Lens { get; set; }

    /// <summary>Where photos are saved: the world's pictures folder when set (--pictures-dir), else the user's pictures folder/AlienBox.</summary>
    public string Folder => _world.Options.PicturesDir ?? PicturesFolder.Default();

    /// <summary>Photos asked for whose results have not yet reached the game.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    /// <summary>Asks for a photo of this frame; <paramref name="done"/> runs in a later frame (not when <paramref name="owner"/> is gone by then).</summary>
    public void Take(Component? owner, int leaveOutLayers, Action<PhotoResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var order = new PhotoOrder(this, leaveOutLayers, owner, done);
        Interlocked.Increment(ref _outstanding);
        if (Lens is { } lens) lens.Expose(order);
        else order.Fail("this run draws no pictures (it has no window)");
    }

    internal void Finished(PhotoOrder order, PhotoResult result) => _finished.Enqueue((order, result));

    /// <summary>Hands the results that are ready to the game, each call guarded.</summary>
    internal void Deliver()
    {
        while (_finished.TryDequeue(out var f))
        {
            Interlocked.Decrement(ref _outstanding);
            var owner = f.order.Owner;
            if (owner != null && !owner.IsAlive) continue;
            try { f.order.Done(f.result); }
            catch (Exception e) { Guard.Report(_world, owner, "photo", e); }
        }
    }
}

/// <summary>The game's view of the photographer: <c>Photos.Take(this, layers, result => ...)</c>.</summary>
public static class Photos
{
    public static void Take(Component owner, int leaveOutLayers, Action<PhotoResult> done) =>
        World.Current.Photos.Take(owner, leaveOutLayers, done);
}
