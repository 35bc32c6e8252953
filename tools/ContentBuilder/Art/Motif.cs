namespace PemiLumo.ContentBuilder.Art;

/// <summary>The things the builder can draw: story characters, objects and scenery.</summary>
public enum Motif
{
    Tiger, Rope, RiceCake, Sun, Moon, Tree, Magpie, Bell, Snake, Mountain, Persimmon, House, Cow, Snow,
    Swallow, Gourd, Treasure, Flower, Frog, RainCloud, River, Rabbit, Turtle, Palace, Wave, Fish, Deer,
    Robe, Axe, Star, Millstone, Salt, Boat, PorridgeBowl, Chestnut, Stone, Pine, Mask, Radish,
}
