namespace StuntBike.Engine.Rendering;

/// <summary>Where the window keeps the meshes it draws: numbered slots of geometry in video memory.</summary>
public interface IMeshSlotStore
{
    /// <summary>Puts a mesh into a new slot and returns its number.</summary>
    int Add(Mesh mesh);

    /// <summary>Puts a mesh into a slot that is free, or that held an older version of the same mesh.</summary>
    void Load(int slot, Mesh mesh);

    /// <summary>Lets go of a slot's geometry; the slot may be loaded again later.</summary>
    void Free(int slot);

    /// <summary>The slots a slot's medium, coarse and tiny levels of detail are drawn with (the slot itself when it has none, -1 for nothing drawn).</summary>
    void SetLevels(int slot, int medium, int coarse, int tiny);
}
