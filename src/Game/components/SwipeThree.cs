using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The three-dial lock on "Locker 123": a downward swipe on a dial turns its wheel one face and steps
/// its index; every frame the three indices are compared with the code of <see cref="GameManager"/>,
/// and the open button turns green and answers only while they match.
/// </summary>
public class SwipeThree : Behaviour
{
    public RayHit raycastHit;
    public SceneObject? dial1;
    public SceneObject? dial2;
    public SceneObject? dial3;
    public SceneObject? btnOpen;
    public int maxSided;
    public int firstValue;
    public int currentIndexDial1;
    public int currentIndexDial2;
    public int currentIndexDial3;
    public int codeMatched;
    public bool RotateDial = true;
    public bool checkAnswer;
    /// <summary>The colour of "Cube/Inner" while the code matches, and while it does not.</summary>
    public Color matchedColor = new(0, 1, 0, 1);
    public Color unmatchedColor = new(1, 0, 0, 1);

    /// <summary>How far one swipe turns a wheel, about its own x axis, and how long it takes.</summary>
    public static readonly Vector3 WheelStep = new(60, 0, 0);
    public const float WheelTime = 0.5f;

    private MeshRenderer? _openInner;
    private SceneObject? _openInnerOf;
    private readonly Quaternion[] _wheelRest = new Quaternion[3];
    private readonly TweenHandle[] _wheelTurn = new TweenHandle[3];
    private readonly bool[] _wheelKnown = new bool[3];

    protected override void OnSceneStart()
    {
        currentIndexDial1 = firstValue;
        currentIndexDial2 = firstValue;
        currentIndexDial3 = firstValue;
    }

    protected override void OnFrame()
    {
        var code = GameManager.Instance;
        if (currentIndexDial1 == code.symbol1IndexCM2 && currentIndexDial2 == code.symbol2IndexCM2 && currentIndexDial3 == code.symbol3IndexCM2)
        {
            // the inner button that buzzes at a wrong code goes for good at the first match
            var inner = SceneObject.Named("Inner");
            inner.Get<SpriteButton>().Enabled = false;
            inner.Get<BoxCollider>().Enabled = false;
            if (codeMatched == 0)
            {
                CodeMatchedCompleted();
                Log.Write("Code Matched");
                codeMatched = -1;
            }
        }
        else
        {
            CodeUnMatched();
            codeMatched = 0;
        }
    }

    public void CodeMatchedCompleted()
    {
        btnOpen!.Get<BoxCollider>().Enabled = true;
        OpenInner().material.color = matchedColor;
    }

    public void CodeUnMatched()
    {
        btnOpen!.Get<BoxCollider>().Enabled = false;
        OpenInner().material.color = unmatchedColor;
    }

    // The renderer of "Cube/Inner" below the open button, looked up once (a path lookup allocates).
    private MeshRenderer OpenInner()
    {
        if (_openInner == null || !_openInner.IsAlive || _openInnerOf != btnOpen)
        {
            _openInner = btnOpen!.Transform.Child("Cube/Inner").Object.Get<MeshRenderer>();
            _openInnerOf = btnOpen;
        }
        return _openInner;
    }

    public void OnSwipDown()
    {
        Log.Write("2" + (RotateDial ? "True" : "False"));
        if (!RotateDial) return;
        Log.Write("1");
        var origin = Cameras.Main!.ScreenToWorldPoint(Input.PointerPosition);
        bool hit = Physics.CastRay(origin, Vector3.UnitZ, out raycastHit);
        if (hit) Log.Write(raycastHit.collider.Name);
        StartRoutine(OnComplete());
        if (!hit) return;
        RotateDial = false;
        checkAnswer = true;
        Log.Write("sounds play Down");

        var name = raycastHit.collider.Name;
        int k = dial1 != null && name == dial1.Name ? 0
            : dial2 != null && name == dial2.Name ? 1
            : dial3 != null && name == dial3.Name ? 2
            : -1;
        var sounds = SoundManager.instance!;
        if (k < 0)
        {
            Log.Write("Swiping Down");
            sounds.PlaySingle(sounds.buzzer);
            return;
        }
        var dial = k == 0 ? dial1! : k == 1 ? dial2! : dial3!;
        TurnWheel(k, dial.Transform.GetChild(0));
        ref int index = ref (k == 0 ? ref currentIndexDial1 : ref (k == 1 ? ref currentIndexDial2 : ref currentIndexDial3));
        bool wrapped = index == maxSided;
        index = wrapped ? firstValue : index + 1;
        if (!(k == 2 && wrapped)) Log.Write(name + "Swipe");
        sounds.PlaySingle(sounds.RotateObject);
    }

    // One face further. A turn that is still running (a swipe let through early by a second lockout
    // routine) is finished at once first, so that the wheel always rests on the face of its index.
    private void TurnWheel(int k, Transform wheel)
    {
        if (!_wheelKnown[k]) { _wheelRest[k] = wheel.LocalRotation; _wheelKnown[k] = true; }
        if (_wheelTurn[k].IsActive)
        {
            _wheelTurn[k].Kill();
            wheel.LocalRotation = _wheelRest[k];
        }
        _wheelRest[k] = Quaternion.Concatenate(MathUtil.Euler(WheelStep), _wheelRest[k]);
        _wheelTurn[k] = wheel.RotateLocalAdd(WheelStep, WheelTime);
    }

    public IEnumerator<Wait> OnComplete()
    {
        yield return Wait.Seconds(0.5f);
        RotateDial = true;
    }

    public void bt()
    {
        var code = GameManager.Instance;
        if (currentIndexDial1 == code.symbol1IndexCM2) return;
        if (currentIndexDial2 == code.symbol2IndexCM2) return;
        if (currentIndexDial3 != code.symbol3IndexCM2)
        {
            var sounds = SoundManager.instance!;
            sounds.PlaySingle(sounds.buzzer);
        }
    }
}
