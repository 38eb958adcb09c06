/*
 * Picks each new particle's start point and direction in ParticleSystem.ShapePoint, where unlisted
 * values act as Cone.
 */
namespace AlienBox.Engine;

public enum ParticleShape { Cone, Sphere, Box }
