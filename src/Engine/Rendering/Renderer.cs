using Trials.Engine.Core;

namespace Trials.Engine.Rendering;

/// <summary>Base of everything drawn in 3D: material slots, and shown only while enabled and its object shown.</summary>
public abstract class Renderer : Component
{
    private Material[] _materials = [DefaultMaterial];
    private bool[] _own = [false];

    /// <summary>The material renderers start with: white, lit.</summary>
    public static readonly Material DefaultMaterial = new(Color.White, "Default");

    /// <summary>The first slot's material, shared with every other renderer that uses it.</summary>
    public Material SharedMaterial
    {
        get => _materials[0];
        set => SetSlot(0, value, own: false);
    }

    /// <summary>Every slot, one per sub-mesh (the last slot covers any further sub-meshes).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            if (value.Length == 0)
            {
                throw new ArgumentException("A renderer needs at least one material.", nameof(value));
            }
            _materials = (Material[])value.Clone();
            _own = new bool[value.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first use; changes show only here.</summary>
    public Material Material
    {
        get => OwnCopy(0);
        set => SetSlot(0, value, own: true);
    }

    public int MaterialCount => _materials.Length;

    public Material GetSharedMaterial(int slot) => _materials[Math.Min(slot, _materials.Length - 1)];

    public void SetSharedMaterial(int slot, Material material)
    {
        if (slot >= _materials.Length)
        {
            Array.Resize(ref _materials, slot + 1);
            Array.Resize(ref _own, slot + 1);
            for (var i = 0; i < _materials.Length; i++)
            {
                _materials[i] ??= DefaultMaterial;
            }
        }
        SetSlot(slot, material, own: false);
    }

    /// <summary>This renderer's own copy of a slot's material.</summary>
    public Material OwnCopy(int slot)
    {
        if (!_own[slot])
        {
            _materials[slot] = new Material(_materials[slot]) { Name = _materials[slot].Name + " (Instance)" };
            _own[slot] = true;
        }
        return _materials[slot];
    }

    private void SetSlot(int slot, Material material, bool own)
    {
        _materials[slot] = material;
        _own[slot] = own;
    }

    protected override void OnShown() => Join(RenderWorld.Of(World));

    protected override void OnHidden() => Leave(RenderWorld.Of(World));

    private protected abstract void Join(RenderWorld rw);

    private protected abstract void Leave(RenderWorld rw);
}

/// <summary>Draws a mesh with its materials at the object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    private protected override void Join(RenderWorld rw) => rw.MeshRendererList.Add(this);

    private protected override void Leave(RenderWorld rw) => rw.MeshRendererList.Remove(this);
}

/// <summary>A soft dark disc on the ground under the object (characters, props).</summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 0.5f;

    public float Opacity { get; set; } = 0.45f;

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }

    protected override void OnShown() => RenderWorld.Of(World).ShadowList.Add(this);

    protected override void OnHidden() => RenderWorld.Of(World).ShadowList.Remove(this);
}

public static class RenderingExtensions
{
    /// <summary>Adds a mesh renderer with a mesh and a shared material, in one line.</summary>
    public static MeshRenderer AddMesh(this SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
