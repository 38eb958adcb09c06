using System.Globalization;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The gallery: the child dresses the doll in eight categories, a next button brings the clue note and
/// then the final view, where six dance buttons make a figure dance, and home leads back to the menu.
/// The fields are set in the scene file; the code never assigns the objects, materials or colours.
/// </summary>
public partial class Gallary : Behaviour
{
    /// <summary>Where the 2D camera's own scene object is found, to move it once the zoom has ended.</summary>
    public const string FlatCameraName = "2D Camera";

    public Sprite[] bg = Array.Empty<Sprite>();

    // category flags: exactly one is true once a category button has been pressed
    public bool shoes, dress, glases, ear, eyes, crown, hair, begs;

    // first-use marks: shoes, ears, handbag, dress, glasses, crown, hair
    public bool a, b, c, d, e, f, g;

    /// <summary>The final view's zoom of the 2D camera is running.</summary>
    public bool cam;

    public SceneObject[] ui = Array.Empty<SceneObject>();
    public SceneObject[] crowns = Array.Empty<SceneObject>();
    /// <summary>Where each crown sits once the doll has hair (it sits on the bare head where the scene puts it).</summary>
    public Vector3[] crownsOnHair = Array.Empty<Vector3>();
    public SceneObject[] glassObj = Array.Empty<SceneObject>();
    public SceneObject[] shoesObj = Array.Empty<SceneObject>();
    public SceneObject[] AllHairs = Array.Empty<SceneObject>();
    public SceneObject[] leftShoes = Array.Empty<SceneObject>();
    public SceneObject[] rightShoes = Array.Empty<SceneObject>();
    public SceneObject? img;
    public SceneObject? flatcam;
    public SceneObject? maincam;
    public SceneObject? Galary;
    public SceneObject? slip;
    public SceneObject? doll;
    public SceneObject? character;
    /// <summary>The dressed doll's model, whose things the dancer wears in the final view.</summary>
    public SceneObject? dollModel;
    /// <summary>Places on the dancer's bones: each of their children is matched to the doll model's child of its name.</summary>
    public SceneObject[] dancerWear = Array.Empty<SceneObject>();
    /// <summary>The dancer's own ears and antennae, coloured like the doll's once the child has chosen their colour.</summary>
    public SceneObject[] dancerEars = Array.Empty<SceneObject>();
    /// <summary>The dancer's own eyes, given the doll's once the child has chosen them.</summary>
    public SceneObject[] dancerEyes = Array.Empty<SceneObject>();
    /// <summary>The same places on the pointing figure, which steps in where the dressed doll stood.</summary>
    public SceneObject[] pointerWear = Array.Empty<SceneObject>();
    /// <summary>The pointing figure's own ears and antennae.</summary>
    public SceneObject[] pointerEars = Array.Empty<SceneObject>();
    /// <summary>The pointing figure's own eyes.</summary>
    public SceneObject[] pointerEyes = Array.Empty<SceneObject>();
    public Material[] eyesMat = Array.Empty<Material>();
    public Material[] shirtMat = Array.Empty<Material>();
    public Material[] glasesMat = Array.Empty<Material>();
    public Material[] BegMat = Array.Empty<Material>();
    public Color[] armscolour = Array.Empty<Color>();
    public Color[] haircolor = Array.Empty<Color>();
    public Color[] earscolor = Array.Empty<Color>();
    public Color[] Begcolor = Array.Empty<Color>();

    /// <summary>Progress: +1 at each rewarded first use; 6 brings the next button, 5 and 3 drive it.</summary>
    public int count;

    protected override void OnSceneStart()
    {
        cam = false;
        count = 0;
        shoes = dress = glases = ear = eyes = crown = hair = begs = false;
        // the outfit the child left on the alien last time
        WearStoredOutfit();
    }

    public void chk() => Log.Write("Wroking");

    protected override void OnFrame()
    {
        // The next button slides in once six categories have been rewarded; 5 keeps it from firing again
        // (set first, so that a missing button is one fault, not one a frame).
        if (count > 5)
        {
            count = 5;
            SceneObject.Named("Next").Transform.MoveLocal(new Vector3(4.07f, 2.72f, 0f), 1f);
        }

        // The final view zooms the 2D camera out by a fixed step each frame, ending at exactly 0.18.
        if (cam)
        {
            var tk = flatcam!.Get<FlatCamera>();
            float z = tk.zoomFactor;
            if ((double)z < 0.19) return;
            tk.zoomFactor = z - 0.01f;
            if (tk.zoomFactor <= 0.2f)
            {
                cam = false;
                tk.zoomFactor = 0.18f;
                SceneObject.Named(FlatCameraName).Transform.MoveLocal(new Vector3(0f, 0f, -30f), 0.1f);
            }
        }
    }

    /// <summary>A decimal number the way the buttons send it ("1".."8"); anything else is no number.</summary>
    private static bool ParseNumber(string? text, out int k) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out k);

    private static void Show(SceneObject[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++) objects[i].SetShown(active);
    }
}
