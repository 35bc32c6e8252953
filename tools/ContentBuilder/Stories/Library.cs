/*
 * Gathers the twelve tales into one list by calling each tale's Create once, when the class is
 * initialised.
 */
using PemiLumo.ContentBuilder.Stories.Tales;

namespace PemiLumo.ContentBuilder.Stories;

/// <summary>Every sample book, in serial order.</summary>
public static class Library
{
    /// <summary>
    /// Position follows the serial each tale passes, 1 to 12, so a new tale goes last with serial
    /// 13.
    /// </summary>
    public static IReadOnlyList<Book> All { get; } =
    [
        SunAndMoon.Create(), GratefulMagpie.Create(), TigerAndPersimmon.Create(), HeungbuAndNolbu.Create(),
        GreenFrog.Create(), RabbitsLiver.Create(), FairyAndWoodcutter.Create(), GoldenAxe.Create(),
        SaltMill.Create(), PorridgeGrandmother.Create(), TigerAndRabbit.Create(), LazyManCow.Create(),
    ];
}
