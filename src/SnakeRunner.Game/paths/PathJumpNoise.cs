/*
 * Overrides the point walk that PathNoise.PathCreated runs after checking the image, step and
 * target length; nothing here rechecks them.
 */
using SnakeRunner.Engine;
using System.Numerics;

namespace SnakeRunner.Game.Paths;

/// <summary>A rising jump: the vertical column only adds, so the walk climbs, and by default its end dips.</summary>
[DesignerOnly]
public class PathJumpNoise : PathNoise
{
    public bool curvEnd = true;

    public override VertexPath PathFromNoise()
    {
        PathNoiseSetting s = noiseSetting;
        _coutPoint = Mathf.CeilToInt(pathTargetLenght / s.distanceBetween);
        (int a, int b, int c) = RandomRows();
        var step = new Vector3(s.distanceBetween, 0f, 0f);
        var points = new List<Vector3>(_coutPoint + 1) { _startPoint };
        Vector3 cur = _startPoint + step;
        float sumZ = 0f, sumY = 0f;
        for (int k = 1; k < _coutPoint; k++)
        {
            // Grey is not centred on 0.5 as the sideways drift is, so a positive noiseNormalY
            // never lowers the walk.
            sumY += Grey(a, c) * s.noiseNormalY;
            sumZ += (Grey(a, b) - 0.5f) * s.noiseNormalZ;
            points.Add(new Vector3(cur.X, cur.Y + sumY, cur.Z + sumZ));
            cur += step;
            c = NextRow(c, s.noiseStepY);
            b = NextRow(b, s.noiseStepZ);
        }
        // cur is already one step past the last point, so this leaves a double gap: 120 / 5 gives
        // x 115, then 125.
        Vector3 last = cur + step;
        // Grey minus 1 is at most 0, which turns the final rise into a drop.
        float e = curvEnd ? 1f : 0f;
        points.Add(new Vector3(last.X, last.Y + sumY + s.noiseNormalY * (Grey(a, c) - e), last.Z + sumZ + (Grey(a, b) - 0.5f) * s.noiseNormalZ));
        return ToVertexPath(points);
    }
}
