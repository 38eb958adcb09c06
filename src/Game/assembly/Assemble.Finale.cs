using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

public partial class Assemble
{
    /// <summary>Once the doll is whole its ears and antennae come alive.</summary>
    public IEnumerator<Wait> move()
    {
        yield return Wait.Seconds(1.5f);
        SceneObject.Find("Ear")!.GetOrNull<TweenAnimation>()!.Play();
        SceneObject.Find("Antenas")!.GetOrNull<TweenAnimation>()!.Play();
    }

    /// <summary>
    /// The finale, sent by the box's button: the hand leaves, the box and the stand move away, the two
    /// captions follow each other, the doll turns once and its animated twin takes its place, and the
    /// next button slides in. From the tap: the box goes after 0.1 s, the first caption and the stand
    /// after 1.1 s, the turn after 3.1 s, the twin and the next button after 4.1 s.
    /// </summary>
    public IEnumerator<Wait> box()
    {
        SceneObject.Find("hand")!.Transform.MoveLocal(new Vector3(-100f, -0.74f, -5.62f), 1f);
        yield return Wait.Seconds(0.1f);

        var boxObject = SceneObject.Find("box")!;
        boxObject.GetOrNull<SpriteButton>()!.Enabled = false;
        boxObject.Transform.MoveLocal(new Vector3(0f, 23f, -9.36f), 1f);
        SceneObject.Find("wave")!.GetOrNull<ParticleSystem>()!.Stop();
        SceneObject.Find("text")!.GetOrNull<FlatRenderer>()!.sortingOrder = 0;
        yield return Wait.Seconds(1f);

        txt!.Show();
        SceneObject.Find("Stand")!.Transform.MoveLocal(new Vector3(-12.76f, -2.668f, -5.9595f), 1f);
        SceneObject.Find("wave")!.GetOrNull<ParticleSystem>()!.Stop();
        SceneObject.Find("wave1")!.GetOrNull<ParticleSystem>()!.Play();
        yield return Wait.Seconds(2f);

        txt.Hide();
        txt1!.Show();
        SceneObject.Find("player")!.Transform.RotateLocalAdd(new Vector3(0f, 360f, 0f), 1f);
        chr!.Transform.MoveLocal(new Vector3(-0.36f, -3f, 0f), 0.1f);
        yield return Wait.Seconds(1f);

        player!.Hide();
        chr.Show();
        chr.GetOrNull<Animator>()!.Play("Speedbag (1)");
        SceneObject.Find("Next")!.Transform.MoveLocal(new Vector3(4.08f, 2.24f, -4.42f), 1f);
    }
}
