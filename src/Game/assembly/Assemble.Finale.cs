using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

public partial class Assemble
{
    /// <summary>Once the doll is whole its ears and antennae come alive.</summary>
    public IEnumerator<Wait> move()
    {
        yield return Wait.Seconds(1.5f);
        SceneObject.Named("Ear").Get<TweenAnimation>().Play();
        SceneObject.Named("Antenas").Get<TweenAnimation>().Play();
    }

    /// <summary>
    /// The finale, sent by the box's button: the hand leaves, the box and the stand move away, the two
    /// captions follow each other, the doll turns once and its animated twin takes its place, and the
    /// next button slides in. From the tap: the box goes after 0.1 s, the first caption and the stand
    /// after 1.1 s, the turn after 3.1 s, the twin and the next button after 4.1 s.
    /// </summary>
    public IEnumerator<Wait> box()
    {
        SceneObject.Named("hand").Transform.MoveLocal(new Vector3(-100f, -0.74f, -5.62f), 1f);
        yield return Wait.Seconds(0.1f);

        var boxObject = SceneObject.Named("box");
        boxObject.Get<SpriteButton>().Enabled = false;
        boxObject.Transform.MoveLocal(new Vector3(0f, 23f, -9.36f), 1f);
        SceneObject.Named("wave").Get<ParticleSystem>().Stop();
        SceneObject.Named("text").Get<FlatRenderer>().sortingOrder = 0;
        yield return Wait.Seconds(1f);

        txt!.Show();
        SceneObject.Named("Stand").Transform.MoveLocal(new Vector3(-12.76f, -2.668f, -5.9595f), 1f);
        SceneObject.Named("wave").Get<ParticleSystem>().Stop();
        SceneObject.Named("wave1").Get<ParticleSystem>().Play();
        yield return Wait.Seconds(2f);

        txt.Hide();
        txt1!.Show();
        SceneObject.Named("player").Transform.RotateLocalAdd(new Vector3(0f, 360f, 0f), 1f);
        chr!.Transform.MoveLocal(new Vector3(-0.36f, -3f, 0f), 0.1f);
        yield return Wait.Seconds(1f);

        player!.Hide();
        chr.Show();
        chr.Get<Animator>().Play("Speedbag (1)");
        SceneObject.Named("Next").Transform.MoveLocal(new Vector3(4.08f, 2.24f, -4.42f), 1f);
    }
}
