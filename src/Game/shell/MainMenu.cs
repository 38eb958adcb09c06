using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The main menu: its pieces move in, and play enters the unboxing.</summary>
[LoadsScene(Unboxing)]
public class MainMenu : Behaviour
{
    private const string Unboxing = "scene_1";

    protected override void OnSceneStart()
    {
        SceneObject.Named("Alien-1").Transform.MoveLocal(new Vector3(-3.7f, -1.78f, 0f), 1f);
        SceneObject.Named("Alien-2").Transform.MoveLocal(new Vector3(-2.05f, -0.43f, 0f), 1f);
        SceneObject.Named("Alien-3").Transform.MoveLocal(new Vector3(3.61f, -1.74f, 0f), 1f);
        SceneObject.Named("Title").Transform.MoveLocal(new Vector3(-2.43f, 2.17f, 0f), 1f);
        SceneObject.Named("Play").Transform.MoveLocal(new Vector3(3.54f, 0.41f, 0f), 1f);
    }

    public void play()
    {
        // the load happens at the end of this frame; the click plays on the sound player, which survives it
        Scenes.Load(Unboxing);
        SoundManager.instance!.PlaySingle(SoundManager.instance.click);
    }
}
