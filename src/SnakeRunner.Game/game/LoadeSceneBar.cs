namespace SnakeRunner.Game;

/// <summary>A scene loader that shows its progress on a bar.</summary>
public class LoadeSceneBar : LoadeScene
{
    public FloatValue? progressValue;

    protected override void OnProgress(float progress)
    {
        if (progressValue is not null)
            progressValue.value = progress + 0.1f;
    }
}
