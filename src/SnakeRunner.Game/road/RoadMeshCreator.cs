/*
 * Turns a vertex path into scene objects: PathUpdated leads to Initialized, which prepares the
 * road holder, lets RoadSlab fill its mesh, assigns materials, and then adds the optional parts
 * and the sidewalks. The order matters, because the slab build returns the height that scales the
 * side texture, and the later parts attach to the holder made first. Created objects stay in
 * fields, which a rebuild checks before making new ones.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Road;

/// <summary>
/// Builds the visible road of one path in world space under a "Road Mesh Holder" object: the slab,
/// the sidewalk boxes (or curbs), an optional collision strip and an optional object at the end of
/// the path. Holders, meshes and the end object are made once and overwritten by every rebuild.
/// </summary>
public class RoadMeshCreator : PathSceneTool
{
    /// <summary>
    /// Half the width of the slab, since each edge lies this far from the path: 0.4 gives a road
    /// 0.8 across.
    /// </summary>
    public float roadWidth = .4f;
    public bool planXZ;
    public float planXZpositionY;
    public float thickness = .15f;
    public bool flattenSurface;
    public float sideWalkWidht = .4f;
    /// <summary>
    /// Reaches only the curb builder; the sidewalk boxes derive their height from sideWalkWidht.
    /// </summary>
    public float sideWalkHeight = .4f;
    public Material? roadMaterial;
    public Material? undersideMaterial;
    public Material? walkSideMaterial;
    /// <summary>
    /// Multiplied by the path length to give the texture scale along the road: a length of 600 at
    /// 0.1 gives 60.
    /// </summary>
    public float textureTilingParDistance = 1f;
    public float textureTilingParHeight = 1f;
    public bool useCollider;
    public bool sideWalkByCurbVertice;
    public bool addFinalPathObj;
    public Prefab? _generatorFinalPathOb;
    public SceneObject? _gObjPathFinal;
    public SceneObject? _meshHolder;
    public MeshFilter? _meshFilter;
    public MeshRenderer? _meshRenderer;
    public Mesh? _mesh;
    public SceneObject? _meshHolderWalk;
    public MeshFilter? _meshFilterWalk;
    public MeshRenderer? _meshRendererWalk;
    public Mesh? _meshWalk;
    public float _pathHeight;
    public CurbVertices? _curbVertices;
    public SceneObject? _cube;

    public Renderer? meshRoadRenderer => _meshRenderer;

    public Renderer? meshHolderWalkRenderer => sideWalkByCurbVertice ? _cube?.GetComponent<Renderer>() : _meshRendererWalk;

    public Renderer? meshFinalPathObRenderer =>
        _gObjPathFinal is { IsDestroyed: false } final ? final.GetComponentInChildren<Renderer>(includeInactive: true) : null;

    /// <summary>
    /// Needs a pathCreator, so a subclass that supplies its own path has to call Initialized
    /// directly.
    /// </summary>
    public override void PathUpdated()
    {
        if (pathCreator is not null)
            Initialized();
    }

    /// <summary>Rebuilds the road, its sidewalks or curbs, its collision strip and its end object from the current path.</summary>
    public void Initialized()
    {
        Log.Info("init");
        // An empty path leaves the earlier mesh untouched. RoadSlab could not handle it: zero
        // points on an open path make -1 segments and so a negative array size.
        if (path is not { NumPoints: > 0 } vertexPath)
        {
            Log.Warning($"RoadMeshCreator on '{Name}' has no path to build a road from.");
            return;
        }
        AssignMeshComponents();
        _pathHeight = RoadSlab.Build(_mesh!, vertexPath, roadWidth, thickness, planXZ, planXZpositionY);
        AssignMaterials(vertexPath);
        if (useCollider)
            AssingMeshCollider(vertexPath);
        if (addFinalPathObj)
            InstanteFinalPathObj(vertexPath);
        if (!sideWalkByCurbVertice)
        {
            AssignMeshComponentsWalk();
            SideWalkBoxes.Build(_meshWalk!, vertexPath, roadWidth, sideWalkWidht);
            if (walkSideMaterial is not null)
                _meshRendererWalk!.Materials = [new Material(walkSideMaterial)];
        }
        else
        {
            CreateSideWalkRoadMeshByCurbVertices();
        }
    }

    private void AssignMeshComponents()
    {
        // The field may still refer to an object that has been destroyed, so that case also needs
        // a new holder.
        if (_meshHolder is null || _meshHolder.IsDestroyed)
        {
            _meshHolder = Runtime.CreateObject("Road Mesh Holder");
            _meshHolder.Transform.SetParent(Transform, worldPositionStays: true);
        }
        (_meshFilter, _meshRenderer) = PrepareHolder(_meshHolder);
        // The mesh outlives its holder: after a holder is replaced, the same mesh goes to the new
        // filter.
        _mesh ??= new Mesh("Road Mesh");
        _meshFilter.Mesh = _mesh;
    }

    private void AssignMeshComponentsWalk()
    {
        if (_meshHolderWalk is null || _meshHolderWalk.IsDestroyed)
        {
            _meshHolderWalk = Runtime.CreateObject("Road Mesh sideWalk");
            // Needs the road holder, so AssignMeshComponents must have run before.
            _meshHolderWalk.Transform.SetParent(_meshHolder!.Transform, worldPositionStays: true);
        }
        (_meshFilterWalk, _meshRendererWalk) = PrepareHolder(_meshHolderWalk);
        _meshWalk ??= new Mesh("Road Mesh sideWalk");
        _meshFilterWalk.Mesh = _meshWalk;
    }

    /// <summary>The meshes hold world coordinates, so their holder sits at the world origin unturned and unscaled.</summary>
    private static (MeshFilter, MeshRenderer) PrepareHolder(SceneObject holder)
    {
        // Repeated on every rebuild, because a holder moves along with its parent and would carry
        // the world-space vertices away from the path.
        holder.Transform.Rotation = Quaternion.Identity;
        holder.Transform.Position = Vector3.Zero;
        holder.Transform.LocalScale = Vector3.One;
        MeshFilter filter = holder.GetComponent<MeshFilter>() ?? holder.AddComponent<MeshFilter>();
        MeshRenderer renderer = holder.GetComponent<MeshRenderer>() ?? holder.AddComponent<MeshRenderer>();
        return (filter, renderer);
    }

    private void AssignMaterials(VertexPath vertexPath)
    {
        if (roadMaterial is null || undersideMaterial is null)
            return;
        // Copies keep the tiling set below out of the shared templates.
        var road = new Material(roadMaterial);
        var underside = new Material(undersideMaterial);
        // The order follows RoadSlab's sub-meshes: top and caps, sides, underside. The underside
        // material therefore lands on the sides, which is why its texture is scaled by the slab
        // height.
        _meshRenderer!.Materials = [road, underside, road];
        road.MainTextureScale = new Vector2(1f, vertexPath.length * textureTilingParDistance);
        underside.MainTextureScale = new Vector2(1f, _pathHeight * textureTilingParHeight);
    }

    private void AssingMeshCollider(VertexPath vertexPath)
    {
        Mesh strip = CollisionStrip.Build(vertexPath, roadWidth, sideWalkWidht);
        MeshCollider collider = _meshHolder!.GetComponent<MeshCollider>() ?? _meshHolder.AddComponent<MeshCollider>();
        // The strip shares the road holder, so its world coordinates rely on the same reset
        // transform.
        collider.SharedMesh = strip;
        GameLayers.Put(_meshHolder, GameLayers.Road);
    }

    private void InstanteFinalPathObj(VertexPath vertexPath)
    {
        if (_generatorFinalPathOb is null)
        {
            Log.Warning($"RoadMeshCreator on '{Name}' has no final path object template.");
            return;
        }
        int last = vertexPath.NumPoints - 1;
        Vector3 forward = MathUtility.TransformDirection(vertexPath.GetTangent(last), Transform, vertexPath.space);
        Vector3 up = MathUtility.TransformDirection(vertexPath.GetNormal(last), Transform, vertexPath.space);
        Vector3 angles = Rotation.ToEuler(Rotation.LookRotation(forward, up)) + _meshHolder!.Transform.LocalEulerAngles;
        // A living end object is reused, so a changed template takes effect only once the old
        // object is destroyed.
        if (_gObjPathFinal is null || _gObjPathFinal.IsDestroyed)
            _gObjPathFinal = Instantiate(_generatorFinalPathOb);
        Transform final = _gObjPathFinal.Transform;
        final.Position = vertexPath.GetPoint(last);
        // The path normal points across the road, so using it as the up direction lays the object
        // on its side. For a tangent of +z and a normal of +x the roll is -90 degrees, and adding
        // 90 sets it upright.
        final.Rotation = Rotation.Euler(angles.X, angles.Y, angles.Z + 90f);
        final.SetParent(_meshHolder.Transform, worldPositionStays: true);
        Vector3 scale = final.LocalScale;
        // The x scale is set outright instead of multiplied, so repeated rebuilds do not compound
        // it: a roadWidth of 0.4 gives about 0.172. The template's y and z scales stay.
        final.LocalScale = new Vector3(roadWidth * 0.42951998f, scale.Y, scale.Z);
    }

    private void CreateSideWalkRoadMeshByCurbVertices()
    {
        if (_curbVertices is null)
            return;
        if (walkSideMaterial is not null)
            _curbVertices.CurbMaterial = new Material(walkSideMaterial);
        // The first argument falls short of the road edge by nine tenths of the sidewalk width: 2
        // and 0.5 give 1.55. The result may be null, in which case nothing is parented.
        _cube = _curbVertices.CreateWalkSideVerticesV2(roadWidth - 0.9f * sideWalkWidht, sideWalkWidht, thickness, sideWalkHeight);
        _cube?.Transform.SetParent(_meshHolder!.Transform, worldPositionStays: true);
    }
}
