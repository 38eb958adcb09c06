namespace AlienBox.Engine;

/// <summary>
/// Something drawn at one screen point, with its place in the frame's drawing order: the camera pass it is
/// drawn in (cameras in depth order, then the screen canvas after every camera), within a pass whether it
/// is flat (sprites and captions: drawn after the meshes, by sorting order, without writing depth), whether
/// it is drawn on top of the pass (after its particles, without the depth test) and how far along the
/// pass's ray it meets the point.
/// </summary>
public readonly struct DrawnHit
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The object hit, named as a component names its scene object (docs/naming.md)")]
    public readonly SceneObject Object;
    /// <summary>The camera's place in the draw order; the screen canvas is the pass after the last camera.</summary>
    public readonly int Pass;
    public readonly bool Flat;
    /// <summary>A flat picture drawn last in its pass, over everything else there (<see cref="FlatRenderer.onTop"/>).</summary>
    public readonly bool OnTop;
    public readonly int SortingOrder;
    /// <summary>Ties of the sorting order draw in this order (for canvas elements: their place in the draw list).</summary>
    public readonly long Serial;
    /// <summary>Along the pass camera's ray through the point, in world units (0 for canvas elements).</summary>
    public readonly float Distance;

    public DrawnHit(SceneObject obj, int pass, bool flat, int sortingOrder, long serial, float distance, bool onTop = false)
    {
        Object = obj; Pass = pass; Flat = flat; SortingOrder = sortingOrder; Serial = serial; Distance = distance; OnTop = onTop;
    }

    /// <summary>
    /// True when this is drawn over <paramref name="under"/> at their point: a later pass always; in one pass
    /// a picture drawn on top over the rest, two flat pictures by sorting order (then by the order they were
    /// added), and anything with a mesh by depth, as the depth test decides (a sprite behind a mesh is hidden
    /// by it, one in front covers it).
    /// </summary>
    public bool IsOver(in DrawnHit under)
    {
        if (Pass != under.Pass) return Pass > under.Pass;
        if (OnTop != under.OnTop) return OnTop;
        if (Flat && under.Flat)
            return SortingOrder != under.SortingOrder ? SortingOrder > under.SortingOrder : Serial > under.Serial;
        return Distance < under.Distance - DepthSlack * MathF.Max(1f, under.Distance);
    }

    /// <summary>How much nearer (relative to the distance) a surface must be to cover one at the same depth.</summary>
    public const float DepthSlack = 1e-4f;
}
