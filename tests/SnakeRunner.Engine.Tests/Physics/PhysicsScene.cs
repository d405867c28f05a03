using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

/// <summary>Records the contact and trigger calls its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<Contact> Contacts { get; } = new();

    public List<Collider> Triggers { get; } = new();

    protected override void OnContactBegin(Contact contact) => Contacts.Add(contact);

    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}

/// <summary>Small scenes for the physics tests: objects with a collider and a contact log.</summary>
internal static class PhysicsScene
{
    public static T Solid<T>(TestRuntime t, string name, Vector3 position, string tag = "Untagged", Action<T>? setUp = null)
        where T : Collider, new()
    {
        SceneObject o = t.Runtime.CreateObject(name);
        o.Tag = tag;
        o.Position = position;
        o.AddComponent<ContactLog>();
        var collider = new T();
        setUp?.Invoke(collider);
        return o.AddComponent(collider);
    }

    public static BoxCollider Box(TestRuntime t, string name, Vector3 position, Vector3 size, string tag = "Untagged") =>
        Solid<BoxCollider>(t, name, position, tag, b => b.Size = size);

    public static SphereCollider Sphere(TestRuntime t, string name, Vector3 position, float radius) =>
        Solid<SphereCollider>(t, name, position, setUp: s => s.Radius = radius);

    public static ContactLog LogOf(Collider c) => c.GetComponent<ContactLog>()!;

    /// <summary>Moves an object along z at <paramref name="speed"/> units a second, one headless frame at a time.</summary>
    public static void Run(TestRuntime t, Transform mover, float speed, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            mover.Position += new Vector3(0f, 0f, speed * TestRuntime.Step);
            t.Frames(1);
        }
    }

    /// <summary>A unit cube around <paramref name="center"/>, as a render mesh would hold it.</summary>
    public static Mesh Cube(Vector3 center)
    {
        var vertices = new List<Vector3>();
        for (int i = 0; i < 8; i++)
            vertices.Add(center + new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        var mesh = new Mesh("Cube") { Vertices = vertices.ToArray() };
        mesh.Triangles = new[]
        {
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        };
        return mesh;
    }

    /// <summary>A flat square at height 0 made of two triangles, facing up like a road strip.</summary>
    public static Mesh Floor(float half)
    {
        var mesh = new Mesh("Floor")
        {
            Vertices = new[] { new Vector3(-half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half), new Vector3(half, 0f, -half) },
        };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }
}
