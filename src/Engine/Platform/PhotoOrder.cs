namespace AlienBox.Engine;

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
