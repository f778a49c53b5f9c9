using TopBins.Platform;

namespace TopBins.Game.Content;

/// <summary>
/// The material list of a figure made of many parts, read and assigned as one list the way a
/// single-mesh character's is: each slot is worn by some of the parts (a renderer and one of its
/// sub-meshes). Assigning the list re-dresses every part at once; an empty slot shows nothing.
/// </summary>
public sealed class BodyMaterials : Component
{
    private Material?[] _slots = Array.Empty<Material?>();
    private readonly List<(MeshRenderer renderer, int subMesh, int slot)> _parts = new();

    /// <summary>A copy of the slots; assigning a list shows it on the parts (extra entries are kept, missing ones empty).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_slots.Clone();
        set
        {
            _slots = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            foreach (var part in _parts) Show(part);
        }
    }

    /// <summary>How many parts wear the slot.</summary>
    public int PartsWearing(int slot) => _parts.Count(p => p.slot == slot);

    /// <summary>Makes a part wear a slot; the part shows the slot's material from now on.</summary>
    public void Wear(int slot, MeshRenderer renderer, int subMesh = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= _slots.Length) Array.Resize(ref _slots, slot + 1);
        var part = (renderer, subMesh, slot);
        _parts.Add(part);
        Show(part);
    }

    private void Show((MeshRenderer renderer, int subMesh, int slot) part)
    {
        var materials = part.renderer.SharedMaterials;
        if (materials.Length <= part.subMesh) Array.Resize(ref materials, part.subMesh + 1);
        else materials = (Material[])materials.Clone();
        materials[part.subMesh] = (part.slot < _slots.Length ? _slots[part.slot] : null)!;
        part.renderer.SharedMaterials = materials;
    }

    /// <summary>Sets the first material of an object's body list, or of its renderer when it has no body list.</summary>
    public static void SetFirst(GameObject? obj, Material? material)
    {
        if (obj == null) return;
        if (obj.GetComponent<BodyMaterials>() is { } body)
        {
            var slots = body.SharedMaterials;
            if (slots.Length == 0) slots = new Material?[1];
            slots[0] = material;
            body.SharedMaterials = slots;
        }
        else if (obj.GetComponent<Renderer>() is { } renderer)
        {
            renderer.SharedMaterial = material;
        }
    }
}
