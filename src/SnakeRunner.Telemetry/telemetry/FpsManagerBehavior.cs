using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>Averages the frame rate over the last 20 frames and tells its subscribers every frame.</summary>
public sealed class FpsManagerBehavior : Behaviour, FpsManager
{
    public const int NbFrameToComputeFps = 20;

    private readonly List<Action<int>> FpsEvent = new();
    private readonly Queue<float> _lastPeriodFramerate = new(NbFrameToComputeFps + 1);
    private int _currentFps;

    public void Subscribe(Action<int> listener) => FpsEvent.Add(listener);

    public void Unsubscribe(Action<int> listener) => FpsEvent.Remove(listener);

    public int GetFps() => _currentFps;

    protected override void Update()
    {
        float d = Time.DeltaTime;
        // A paused frame takes no game time; its rate would be infinite and swamp the average, so it is left out.
        if (d > 0f)
        {
            _lastPeriodFramerate.Enqueue(1f / d);
            if (_lastPeriodFramerate.Count > NbFrameToComputeFps)
                _lastPeriodFramerate.Dequeue();
            float sum = 0f;
            foreach (float rate in _lastPeriodFramerate)
                sum += rate;
            int whole = sum >= int.MaxValue ? int.MaxValue : (int)sum;
            _currentFps = whole / _lastPeriodFramerate.Count;
        }
        for (int i = 0; i < FpsEvent.Count; i++)
            FpsEvent[i](_currentFps);
    }
}
