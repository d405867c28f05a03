using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>One visible renderer of a frame, with its mesh and world matrix.</summary>
internal readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 LocalToWorld);
