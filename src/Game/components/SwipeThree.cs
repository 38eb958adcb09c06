using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The three-dial lock on "Locker 123": a downward swipe that starts on a dial turns its wheel one face
/// and steps its index, however long the swipe and wherever it ends; an upward one turns it back a face.
/// Every swipe counts, however quickly they follow each other. Every frame the three indices are
/// compared with the code of <see cref="GameManager"/>, and the open button turns green and answers only
/// while they match. Until the child has turned a dial, <see cref="hint"/> shows the swipe on the first.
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
    /// <summary>The last wheel turn has ended (false for 0.5 s after a swipe); swipes meanwhile count all the same.</summary>
    public bool RotateDial = true;
    public bool checkAnswer;
    /// <summary>The hint hand's swipe on the first dial, shown while the lock answers until a dial has been turned.</summary>
    public SceneObject? hint;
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
    // the child has turned a dial: the hint has done its work
    private bool _turnedOne;

    protected override void OnSceneStart()
    {
        currentIndexDial1 = firstValue;
        currentIndexDial2 = firstValue;
        currentIndexDial3 = firstValue;
    }

    // the hint shows while the lock answers (not while the clue card is up close) until a dial has turned
    protected override void OnEnabled()
    {
        if (hint != null && !_turnedOne) hint.Show();
    }

    protected override void OnDisabled()
    {
        if (hint != null) hint.Hide();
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
        Log.Write("1");
        var dial = SwipedDial(out bool hit);
        StartRoutine(OnComplete());
        if (!hit) return;
        RotateDial = false;
        checkAnswer = true;
        Log.Write("sounds play Down");

        var sounds = SoundManager.instance!;
        if (dial < 0)
        {
            Log.Write("Swiping Down");
            sounds.PlaySingle(sounds.buzzer);
            return;
        }
        var name = raycastHit.collider.Name;
        TurnWheel(dial, WheelStep);
        ref int index = ref IndexOf(dial);
        bool wrapped = index == maxSided;
        index = wrapped ? firstValue : index + 1;
        if (!(dial == 2 && wrapped)) Log.Write(name + "Swipe");
        sounds.PlaySingle(sounds.RotateObject);
        TurnedOne();
    }

    /// <summary>An upward swipe that starts on a dial turns it back one face (a swipe too many is undone); elsewhere it does nothing.</summary>
    public void OnSwipUp()
    {
        int dial = SwipedDial(out _);
        if (dial < 0) return;
        var name = raycastHit.collider.Name;
        TurnWheel(dial, -WheelStep);
        ref int index = ref IndexOf(dial);
        index = index == firstValue ? maxSided : index - 1;
        Log.Write("Back " + name);
        var sounds = SoundManager.instance!;
        sounds.PlaySingle(sounds.RotateObject);
        TurnedOne();
    }

    // The dial the swipe began on (0 to 2), -1 when it began on something else, and whether it began on
    // anything: the ray goes forward from where the press began, not from where the swipe ended.
    private int SwipedDial(out bool hit)
    {
        var origin = Cameras.Main!.ScreenToWorldPoint(Input.PressPosition);
        hit = Physics.CastRay(origin, Vector3.UnitZ, out raycastHit);
        if (!hit) return -1;
        Log.Write(raycastHit.collider.Name);
        var name = raycastHit.collider.Name;
        return dial1 != null && name == dial1.Name ? 0
            : dial2 != null && name == dial2.Name ? 1
            : dial3 != null && name == dial3.Name ? 2
            : -1;
    }

    private ref int IndexOf(int dial)
    {
        if (dial == 0) return ref currentIndexDial1;
        if (dial == 1) return ref currentIndexDial2;
        return ref currentIndexDial3;
    }

    private void TurnedOne()
    {
        _turnedOne = true;
        if (hint != null) hint.Hide();
    }

    // One face on (or back). A turn that is still running (a swipe quickly after the last) is finished at
    // once first, so that the wheel always rests on the face of its index.
    private void TurnWheel(int k, Vector3 step)
    {
        var wheel = (k == 0 ? dial1! : k == 1 ? dial2! : dial3!).Transform.GetChild(0);
        if (!_wheelKnown[k]) { _wheelRest[k] = wheel.LocalRotation; _wheelKnown[k] = true; }
        if (_wheelTurn[k].IsActive)
        {
            _wheelTurn[k].Kill();
            wheel.LocalRotation = _wheelRest[k];
        }
        _wheelRest[k] = Quaternion.Concatenate(MathUtil.Euler(step), _wheelRest[k]);
        _wheelTurn[k] = wheel.RotateLocalAdd(step, WheelTime);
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
