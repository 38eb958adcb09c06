namespace AlienBox.Engine;

/// <summary>A burst: <see cref="count"/> particles at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    [Within(0, ParticleSystem.ParticleCeiling)] public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
