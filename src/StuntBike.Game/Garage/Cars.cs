using StuntBike.Engine.Core;

namespace StuntBike.Game.Garage;

/// <summary>One bike of the garage: its name, its model on show, its properties card, its price and whether it was bought here.</summary>
public sealed class Cars
{
    /// <summary>Display name of the bike.</summary>
    public string CarName = "";

    /// <summary>The bike's model in the garage; its object is active while the bike is on show.</summary>
    public Transform? Car;

    /// <summary>The bike's properties card, shown in the garage's <see cref="CarSelection.carProperties"/>.</summary>
    public BikeSpecs? CarProperties;

    /// <summary>Price in coins.</summary>
    public int carPrice;

    /// <summary>Set when the bike is bought in the garage.</summary>
    public bool isPurchased;

    /// <summary>False when the bike's file could not be used: it keeps its place but cannot be bought or chosen.</summary>
    public bool Available = true;
}
