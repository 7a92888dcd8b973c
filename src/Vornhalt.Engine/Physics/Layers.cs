namespace Vornhalt.Engine;

/// <summary>The 32 object layers by name (SceneObject.Layer is the index). The table is shared by all scenes.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private static readonly string[] names = CreateDefaults();
    private static readonly object gate = new();

    private static string[] CreateDefaults()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[5] = "UI";
        return n;
    }

    /// <summary>Names a layer; a bad index or empty name is logged and ignored.</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index >= Count || string.IsNullOrWhiteSpace(name))
        {
            Log.Warning($"Layers.Define({index}, \"{name}\") ignored: the index must be 0..{Count - 1} and the name not empty.");
            return;
        }
        lock (gate)
        {
            int existing = Array.IndexOf(names, name);
            if (existing >= 0 && existing != index)
            {
                Log.Warning($"Layer name \"{name}\" moves from layer {existing} to {index}.");
                names[existing] = "";
            }
            names[index] = name;
        }
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (gate) return Array.IndexOf(names, name);
    }

    /// <summary>The name of a layer, or "" for an unnamed or invalid one.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer >= Count) return "";
        lock (gate) return names[layer];
    }
}

/// <summary>Layer masks as int bits: bit n selects layer n.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    /// <summary>The mask of the named layers; an unknown name is logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer < 0) { Log.Warning($"LayerMask.GetMask: no layer named \"{name}\"."); continue; }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < Layers.Count && (mask & (1 << layer)) != 0;
}
