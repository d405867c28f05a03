namespace KPL.GameEventProto;

/// <summary>The frame rate, averaged over the last frames and announced every frame.</summary>
public interface FpsManager
{
    void Subscribe(Action<int> listener);

    void Unsubscribe(Action<int> listener);

    int GetFps();
}
