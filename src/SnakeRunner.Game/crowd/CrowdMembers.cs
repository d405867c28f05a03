using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Road;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Crowds;

/// <summary>What every kind of crowd does the same way: making a member from its template and showing the count.</summary>
internal static class CrowdMembers
{
    /// <summary>A new member under the crowd at a world position, or null (with a warning) when the template cannot make one.</summary>
    public static T? Spawn<T>(Behaviour crowd, Prefab? template, Vector3 position, Quaternion rotation) where T : Behaviour
    {
        string crowdName = crowd.GetType().Name;
        if (template is null)
        {
            crowd.Log.Warning($"{crowdName}: no stickman template, no member added.");
            return null;
        }
        SceneObject created = crowd.Runtime.Instantiate(template, position, rotation, crowd.Transform);
        GameLayers.Put(created, GameLayers.Crowd);
        T? member = created.GetComponent<T>();
        if (member is null)
        {
            crowd.Log.Warning($"{crowdName}: template '{template.Name}' has no {typeof(T).Name}, no member added.");
            crowd.Runtime.Destroy(created);
        }
        return member;
    }

    public static void ShowCount(TextLabel? label, int count)
    {
        if (label is not null)
            label.Text = NumberText.Of(count);
    }
}
