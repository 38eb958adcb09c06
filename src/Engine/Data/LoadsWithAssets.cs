using AlienBox.Engine.Hosting;
using System.Reflection;

namespace AlienBox.Engine;

/// <summary>
/// Names a game's own data file reader that runs with the engine's (<see cref="AssetDb.LoadAll"/>), so that a
/// broken file of the game stops the program at start-up like every other data file:
/// <c>[assembly: LoadsWithAssets(typeof(GameConfig), nameof(GameConfig.LoadWithAssets))]</c>. The method is
/// static, takes the assets folder (string), runs with the world current and throws <see cref="AssetError"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LoadsWithAssetsAttribute : Attribute
{
    public Type Type { get; }
    public string Method { get; }

    public LoadsWithAssetsAttribute(Type type, string method)
    {
        Type = type;
        Method = method;
    }

    /// <summary>Runs every reader the assemblies name, in assembly order.</summary>
    internal static void RunAll(World world, IEnumerable<Assembly> assemblies, string assetsDir)
    {
        using var scope = world.Use();
        foreach (var a in assemblies)
            foreach (var at in a.GetCustomAttributes<LoadsWithAssetsAttribute>())
            {
                var m = at.Type.GetMethod(at.Method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(string)])
                    ?? throw new InvalidOperationException($"{at.Type.Name}.{at.Method}(string) named by LoadsWithAssets does not exist");
                try { m.Invoke(null, [assetsDir]); }
                catch (TargetInvocationException e) when (e.InnerException is AssetError inner)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
                }
            }
    }
}
