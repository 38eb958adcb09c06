using System.Numerics;

namespace AlienBox.Engine;

/// <summary>Ray casts on the current world's colliders (the nearest hit wins).</summary>
public static class Physics
{
    /// <summary>What ray casts test unless told otherwise: every layer but "Ignore CastRay".</summary>
    public const int DefaultRayCastLayers = Layers.DefaultRayCastLayers;
    public const int AllLayers = Layers.All;

    public static bool CastRay(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRayCastLayers) =>
        World.Current.Physics.CastRay(ray, out _, maxDistance, layerMask);

    public static bool CastRay(Ray ray, out RayHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRayCastLayers) =>
        World.Current.Physics.CastRay(ray, out hitInfo, maxDistance, layerMask);

    public static bool CastRay(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRayCastLayers) =>
        World.Current.Physics.CastRay(new Ray(origin, direction), out _, maxDistance, layerMask);

    public static bool CastRay(Vector3 origin, Vector3 direction, out RayHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRayCastLayers) =>
        World.Current.Physics.CastRay(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>
    /// What a press at this screen point lands on, as the pointer's own pick finds it: the first collider
    /// through the active cameras, the one drawn on top first (the screen canvas not counted).
    /// </summary>
    public static bool PickAt(Vector2 screenPoint, out RayHit hitInfo) => World.Current.Pointer.Pick(screenPoint, out hitInfo);

    public static int CastRayAll(Ray ray, List<RayHit> into, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRayCastLayers) =>
        World.Current.Physics.CastRayAll(ray, into, maxDistance, layerMask);
}
