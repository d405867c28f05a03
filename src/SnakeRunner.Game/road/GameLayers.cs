using SnakeRunner.Engine;

namespace SnakeRunner.Game.Road;

/// <summary>
/// The physics layers of the game scene. Crowd members run on the road all the time; nothing is
/// made of them touching it, so that pair is never looked at. Debris and falling bodies stay on the
/// default layer and still land on the road.
/// </summary>
public static class GameLayers
{
    public const string Crowd = "Crowd";
    public const string Road = "Road";

    public static void Define(Runtime runtime)
    {
        int crowd = runtime.Layers.Define(Crowd);
        int road = runtime.Layers.Define(Road);
        PhysicsWorld.Of(runtime).IgnoreLayerCollision(crowd, road);
    }

    /// <summary>Puts the object on the named layer when the scene defined it; other scenes keep the default.</summary>
    public static void Put(SceneObject o, string layer)
    {
        int index = o.Runtime.Layers.NameToLayer(layer);
        if (index >= 0)
            o.Layer = index;
    }
}
