namespace Skyhop.Platform.Physics;

/// <summary>Named layers 0..31, as a project would define them. "Default" is 0 and "UI" is 5.</summary>
public sealed class LayerTable
{
    private readonly string?[] _names = new string?[32];

    public LayerTable()
    {
        _names[0] = "Default";
        _names[5] = "UI";
    }

    /// <summary>Defines a layer (or returns the existing one with that name), taking the first free index from 8.</summary>
    public int Define(string name)
    {
        var existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (var i = 8; i < 32; i++)
        {
            if (_names[i] is not null) continue;
            _names[i] = name;
            return i;
        }

        throw new InvalidOperationException("all 32 layers are in use");
    }

    /// <summary>The index of the named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : null;

    /// <summary>A mask with the bits of the named layers; unknown names add nothing. A span: an obstacle asks at every drop.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }

        return mask;
    }
}
