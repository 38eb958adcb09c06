using System.Diagnostics;
using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>
/// What the art pipeline holds as scenes change: each scene's pictures made before its first frame (the
/// first scene's behind its first frames), the pictures only the scene before showed let go, and the memory
/// their drawing used given back to the system.
/// </summary>
internal sealed class ArtMemory
{
    private readonly ArtPipeline _art;
    private readonly World _world;
    // the render registry's answers, kept from scene to scene
    private readonly HashSet<Sprite> _shown = new();
    private readonly List<Sprite> _survivors = new();
    // the first scene's sprites are drawn behind its first frames: the memory their drawing used goes back once they are all up
    private bool _trimWhenIdle = true;
    // sprites drawn sharper during a scene (a zoom) leave their drawing memory in the rasterisers' heaps too
    private bool _rasterised;
    private long _lastNativeTrim = Stopwatch.GetTimestamp();

    public ArtMemory(ArtPipeline art, World world)
    {
        _art = art;
        _world = world;
    }

    /// <summary>The first scene: its pictures are queued and drawn behind its first frames.</summary>
    public void FirstScene()
    {
        _world.Render.ShownSprites(_shown);
        _art.ChangeScene(_world.Assets.SceneSprites(_world.Scenes.ActiveScene.Name), null, _shown);
    }

    /// <summary>
    /// A scene has loaded: the pictures only the scene before it showed are unloaded, and its own are
    /// rasterised and uploaded before its first frame is drawn, so that none of them pops in.
    /// </summary>
    public void ShowScene()
    {
        _world.Render.SurvivorSprites(_survivors);
        _world.Render.ShownSprites(_shown);
        _art.ChangeScene(_world.Assets.SceneSprites(_world.Scenes.ActiveScene.Name), _survivors, _shown);
        _art.WaitIdle();
        NativeHeap.Trim();
    }

    /// <summary>After each drawn frame: gives back the drawing memory once the pipeline has nothing left to draw.</summary>
    public void AfterFrame()
    {
        if (_trimWhenIdle && _art.Idle)
        {
            _trimWhenIdle = false;
            NativeHeap.Trim();
        }
        else if (!_art.Idle) _rasterised = true;
        else if (_rasterised && Stopwatch.GetElapsedTime(_lastNativeTrim).TotalSeconds >= 1.0)
        {
            _rasterised = false;
            _lastNativeTrim = Stopwatch.GetTimestamp();
            NativeHeap.TrimNative();
        }
    }
}
