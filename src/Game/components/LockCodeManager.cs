using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The code of the two-dial lock: the two symbols the displays must show. On a match the unlock button
/// turns green and answers; otherwise it is red and does not.
/// </summary>
public class LockCodeManager : Behaviour
{
    public Sprite? lockSymbolSmallDial;
    public Sprite? lockSymbolBigDial;
    public SpriteRenderer? smallDialSymbol;
    public SpriteRenderer? bigDialSymbol;
    public SceneObject? BtnUnlock;
    public SceneObject? nextObj;
    [MessageTo(nameof(nextObj))] public string nextObjEvent = "";
    public Color oldColor;
    /// <summary>The colour of "Cube/Inner" on a match, and without one.</summary>
    public Color matchedColor = new(0, 1, 0, 1);
    public Color unmatchedColor = new(1, 0, 0, 1);

    protected override void OnSceneStart() => Inner().material.color = unmatchedColor;

    public void CompareCode()
    {
        bool small = lockSymbolSmallDial!.Name == smallDialSymbol!.sprite?.Name;
        bool big = lockSymbolBigDial!.Name == bigDialSymbol!.sprite?.Name;
        if (small && big)
        {
            Inner().material.color = matchedColor;
            BtnUnlock!.Get<BoxCollider>().Enabled = true;
            if (nextObj != null) nextObj.Send(nextObjEvent);
        }
        else
        {
            Inner().material.color = unmatchedColor;
            BtnUnlock!.Get<BoxCollider>().Enabled = false;
        }
    }

    private MeshRenderer Inner() => BtnUnlock!.Transform.Child("Cube/Inner").Object.Get<MeshRenderer>();
}
