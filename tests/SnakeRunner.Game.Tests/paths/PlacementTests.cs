/*
 * Tests the two components that place an object by a road: LockToPath turns the object and leaves
 * its position alone, while MagneticToPath moves it onto the road and turns it along. A test adds
 * the component to an object, assigns pathV, and steps the world once so that the component acts.
 * Pose and log are checked afterwards against hand-worked values or the Polyline reference.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public class PlacementTests
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The object turns to a point 10 units back along the road from its nearest place, at its own
    /// height; near the start the point wraps round to the far end of the road.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 15f, 15f, 5f)]
    [InlineData(-1f, 0.5f, 3f, 3f, 23f)]
    public void LockToPathFacesTenUnitsBackAlongTheRoad(float x, float y, float z, float expectedDistance, float targetZ)
    {
        // On a straight 30-unit road along +z the nearest distance equals the object's z. From 15
        // the target is 15 - 10 = 5; from 3 it is -7, which wraps to 30 - 7 = 23.
        PathCreator road = _world.Creator(Roads.Straight(30f));
        var position = new Vector3(x, y, z);
        LockToPath locked = _world.Add<LockToPath>("wall", position);
        locked.pathV = road;

        _world.Step();

        Vector3 expectedForward = Vector3.Normalize(new Vector3(0, y, targetZ) - position);
        Near.Equal(expectedForward, locked.Transform.Forward, 1e-4f);
        Near.Equal(VectorMath.Up, locked.Transform.Up, 1e-4f);
        Assert.Equal(position, locked.Transform.Position);
        // The nearest distance is also logged as a bare number, formatted here with the invariant
        // culture so that the test does not depend on the machine's language.
        Assert.Contains(expectedDistance.ToString(System.Globalization.CultureInfo.InvariantCulture), _world.LogLines.Messages(LogSeverity.Info));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    public void MagneticToPathSnapsOntoTheRoadUprightAndFacingAlongIt(float hills)
    {
        PathCreator road = _world.Creator(Roads.Wavy(hills));
        // The reference is built from local points but compared with world positions, which works
        // as long as the road's holder has no offset, turn or scale.
        var reference = new Polyline(road.path!.localPoints);
        var start = new Vector3(3f, 2f, 50f);
        MagneticToPath magnet = _world.Add<MagneticToPath>("diamond", start);
        magnet.pathV = road;

        _world.Step();

        double along = reference.ClosestDistance(start);
        D3 direction = reference.DirectionAt(along);
        Near.Equal(reference.PointAt(along), magnet.Transform.Position, 1e-3f, "position");
        Assert.True(D3.AngleDegrees(direction, D3.From(magnet.Transform.Forward)) < 1, "forward");
        // Only the road's roll is dropped: the object's right stays level while it pitches with the road.
        Assert.True(MathF.Abs(magnet.Transform.Right.Y) < 1e-4f, "right is level");
        Assert.True(magnet.Transform.Up.Y > 0.99f, "up");
    }

    [Fact]
    public void MagneticToPathSpreadsAcrossTheRoadWidthWhenAsked()
    {
        var offsets = new List<float>();
        // The sideways offset is random, so forty worlds with different seeds are sampled. Each
        // offset must stay within 3 of the centre line, and the extremes must pass 1.5 on both
        // sides, which an offset stuck at zero or limited to one side would fail.
        for (int seed = 1; seed <= 40; seed++)
        {
            var world = new TestWorld(seed);
            PathCreator road = world.Creator(Roads.Straight(30f));
            road.pathWidht = 3f;
            MagneticToPath magnet = world.Add<MagneticToPath>("diamond", new Vector3(1f, 0f, 12f));
            magnet.pathV = road;
            magnet.dependPath = true;
            world.Step();

            Vector3 p = magnet.Transform.Position;
            Assert.Equal(0f, p.Y, 1e-5f);
            Assert.Equal(12f, p.Z, 1e-4f);
            Assert.InRange(p.X, -3f, 3f);
            offsets.Add(p.X);
        }
        Assert.True(offsets.Min() < -1.5f && offsets.Max() > 1.5f, "offsets should spread over the width");
    }

    [Fact]
    public void PlacementWithoutAPathLeavesTheObjectAlone()
    {
        // Neither component is given a pathV, so the step must leave the position and the rotation
        // as they were.
        MagneticToPath magnet = _world.Add<MagneticToPath>("diamond", new Vector3(1, 2, 3));
        LockToPath locked = _world.Add<LockToPath>("wall", new Vector3(4, 5, 6));

        _world.Step();

        Assert.Equal(new Vector3(1, 2, 3), magnet.Transform.Position);
        Assert.Equal(Quaternion.Identity, locked.Transform.Rotation);
    }
}
