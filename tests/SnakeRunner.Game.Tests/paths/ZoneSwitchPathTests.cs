/*
 * Runs a player along road A through a trigger box and checks when ZoneSwitchPath hands its
 * PathFollower over to road B. The constructor builds the whole scene in TestWorld; each test
 * changes at most one part of it, steps 45 frames and then reads the follower and the zone.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public sealed class ZoneSwitchPathTests
{
    private readonly TestWorld _world = new();
    private readonly PathCreator _roadA;
    private readonly PathCreator _roadB;
    private readonly ZoneSwitchPath _zone;
    private readonly PathFollower _player;

    /// <summary>The player runs along road A (+z from the origin); a zone across it at z = 10 leads to road B, five units to the right.</summary>
    public ZoneSwitchPathTests()
    {
        int playerLayer = _world.Runtime.Layers.Define("Player");
        _roadA = _world.Creator(Roads.Straight(40f), "road A");
        _roadB = _world.Creator(new[] { new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, 60f) }, "road B");
        SceneObject zone = _world.Runtime.CreateObject("jump zone");
        zone.Position = new Vector3(0f, 0f, 10f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20f, 4f, 1f) });
        _zone = zone.AddComponent<ZoneSwitchPath>();
        _zone.path = _roadB;
        _zone.speed = 20f;
        _zone.xSet = 0.5f;
        _zone.ySet = 1f;

        SceneObject crowd = _world.Runtime.CreateObject("crowd");
        _player = crowd.AddComponent<PathFollower>();
        _player.pathV = _roadA;
        _player.speed = 12f;
        _player.move = true;
        // Layer and collider sit on the child while the PathFollower sits on its parent, so the
        // zone has to act on a follower that is not on the object entering it.
        SceneObject head = crowd.CreateChild("head");
        head.Layer = playerLayer;
        head.AddComponent(new SphereCollider { Radius = 0.5f });
    }

    [Fact]
    public void EnteringTheZoneMovesThePlayersFollowerOntoTheOtherPathOnce()
    {
        // 45 frames are 1.5 seconds: at 12 units per second that would be 18 units, well past the
        // zone at z = 10. The expected x is road B's 5 plus xSet, and y is ySet.
        _world.Step(45);
        Assert.Same(_roadB, _player.pathV);
        Assert.Equal(20f, _player.speed);
        Assert.True(_zone._isJumping);
        Vector3 p = _player.Transform.Position;
        Assert.Equal(5.5f, p.X, 3);
        Assert.Equal(1f, p.Y, 3);
        Assert.True(p.Z > 12f);

        // Back on road A and through the zone again: it has fired already.
        _player.pathV = _roadA;
        _player.speed = 12f;
        _player.distanceTravelled = 0f;
        _world.Step(45);
        Assert.Same(_roadA, _player.pathV);
        Assert.Equal(12f, _player.speed);
    }

    [Fact]
    public void AnObjectOnAnotherLayerPassesThrough()
    {
        _player.SceneObject.Transform.GetChild(0).SceneObject.Layer = 0;
        _world.Step(45);
        Assert.Same(_roadA, _player.pathV);
        Assert.False(_zone._isJumping);
    }

    [Fact]
    public void AZoneWithoutAPathLogsAndStaysArmed()
    {
        _zone.path = null;
        _world.Step(45);
        Assert.Same(_roadA, _player.pathV);
        Assert.False(_zone._isJumping);
        // The message ends with the zone object's name as given in the constructor, and the whole
        // text is compared.
        Assert.Contains(_world.LogLines.Messages(LogSeverity.Error), m => m == "no Pathjump zone");
    }
}
