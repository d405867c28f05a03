/*
 * Start gives the chosen slot its own material, and Update then shifts that copy's texture offset,
 * leaving the source material's offset unchanged.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Road;

/// <summary>Slides the texture of one material slot at a steady speed, on a private copy of the material.</summary>
[DesignerOnly]
public sealed class AnimationOffsetTile : Behaviour
{
    public Renderer? meshRenderer;
    public int indexM;
    public Vector2 speedOffset;
    public Material? tmps;
    public Vector2 offcet;

    protected override void Start()
    {
        if (meshRenderer is null || indexM < 0 || indexM >= meshRenderer.Materials.Length)
        {
            // tmps is still null on this path, so the component is disabled before Update would
            // dereference it.
            Log.Warning($"AnimationOffsetTile on '{Name}' has no material slot {indexM} to scroll.");
            Enabled = false;
            return;
        }
        Material[] materials = meshRenderer.Materials;
        tmps = new Material(materials[indexM]);
        materials[indexM] = tmps;
        meshRenderer.Materials = materials;
    }

    protected override void Update()
    {
        // Scaling by frame time makes speedOffset a per-second rate: 0.5 adds 1 over two seconds.
        offcet += speedOffset * Time.DeltaTime;
        tmps!.MainTextureOffset = offcet;
    }
}
