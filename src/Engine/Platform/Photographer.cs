using System.Collections.Concurrent;

namespace AlienBox.Engine;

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
