/*
 * Both path properties first run a one-time setup, which gives the data record a default Bezier
 * path if it has none and forwards the record's change event to pathUpdated.
 */
namespace SnakeRunner.Game.Paths;

/// <summary>Holder of a designer-edited Bezier path, whose vertex path is built on first use and after every change.</summary>
public sealed class PathCreator : Path
{
    public PathCreatorData? editorData;
    public bool initialized;

    public override VertexPath? path
    {
        get
        {
            InitializeEditorData();
            return editorData!.GetVertexPath(Transform);
        }
    }

    public BezierPath bezierPath
    {
        get
        {
            InitializeEditorData();
            return editorData!.bezierPath;
        }
        set
        {
            InitializeEditorData();
            editorData!.bezierPath = value;
        }
    }

    private void InitializeEditorData()
    {
        if (initialized)
            return;
        editorData ??= new PathCreatorData();
        // Comes before the subscription, so creating the default path does not raise pathUpdated.
        editorData.Initialize();
        // Removing the handler first keeps it subscribed once if setup runs again on the same
        // record.
        editorData.bezierOrVertexPathModified -= TriggerPathUpdate;
        editorData.bezierOrVertexPathModified += TriggerPathUpdate;
        initialized = true;
    }
}
