using AlienBox.Engine;

namespace AlienBox.Game;

// The dancer of the final view: dressed as the doll, and the dance buttons.
public partial class Gallary
{
    // the ears and the eyes the child chose (none yet: -1); the other categories show on the doll itself
    private int _earsItem = -1, _eyesItem = -1;

    /// <summary>
    /// The dancer puts on what the child chose: everything the doll wears (its copies on the dancer's bones
    /// take each piece's place, size, showing and materials), the ears' colour and the eyes. A category
    /// left alone leaves the dancer as it is: its copies stay unshown, its own ears and eyes stay.
    /// </summary>
    public void DressDancer() => DressFigure(dancerWear, dancerEars, dancerEyes);

    /// <summary>The pointing figure, which takes the dressed doll's place, wears the doll's outfit as the dancer does.</summary>
    public void DressPointer() => DressFigure(pointerWear, pointerEars, pointerEyes);

    private void DressFigure(SceneObject[] wearPlaces, SceneObject[] ears, SceneObject[] eyes)
    {
        var model = dollModel!.Transform;
        foreach (var wear in wearPlaces)
        {
            var t = wear.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var copy = t.GetChild(i);
                Match(model.Child(copy.Object.Name), copy, wear.Layer);
            }
            wear.Show();
        }
        if (_earsItem >= 0)
            foreach (var part in ears) part.Get<MeshRenderer>().material.color = earscolor[_earsItem];
        if (_eyesItem >= 0)
            foreach (var part in eyes) part.Get<MeshRenderer>().sharedMaterial = eyesMat[_eyesItem];
    }

    /// <summary>
    /// A copy takes its piece's place, size, showing and material, child by child of the copy (a copy may
    /// hold fewer children than its piece: one foot's shoes). It is drawn by the dancer's cameras.
    /// </summary>
    private static void Match(Transform piece, Transform copy, int layer)
    {
        copy.Object.Layer = layer;
        copy.Object.SetShown(piece.Object.IsShown);
        copy.LocalPosition = piece.LocalPosition;
        copy.LocalRotation = piece.LocalRotation;
        copy.LocalScale = piece.LocalScale;
        if (copy.Object.GetOrNull<MeshRenderer>() is { } drawn) drawn.sharedMaterial = piece.Object.Get<MeshRenderer>().sharedMaterial;
        for (int i = 0; i < copy.ChildCount; i++)
        {
            var c = copy.GetChild(i);
            Match(piece.Child(c.Object.Name), c, layer);
        }
    }

    private static readonly string[] DanceStates =
    {
        "Wave Hip Hop Dance", "Northern Soul Spin Combo", "Salsa Dancing",
        "Swing Dancing", "Samba Dancing", "Locking Hip Hop Dance",
    };

    /// <summary>A dance button ("1".."6"): the dancer's animation, its background and its music.</summary>
    public void DanceButtons(string Num)
    {
        if (!ParseNumber(Num, out var k) || k < 1 || k > 6) return;
        SceneObject.Named("character").Get<Animator>().Play(DanceStates[k - 1]);
        SceneObject.Named("Background1").Get<SpriteRenderer>().sprite = bg[k - 1];
        var sm = SoundManager.instance!;
        sm.PlayBackgroundMusic(k switch
        {
            1 => sm.Dance1,
            2 => sm.Dance2,
            3 => sm.Dance3,
            4 => sm.Dance4,
            5 => sm.Dance5,
            _ => sm.Dance1, // five tracks for six dances: the sixth dances to the first again
        });
    }
}
