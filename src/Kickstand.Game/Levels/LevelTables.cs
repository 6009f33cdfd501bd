/*
 * Holds the course of every gameplay level as plain data, with the factories of TrackPiece
 * imported statically so that each table reads like a list of road sections. A level's number is
 * its position in the list, so inserting or reordering entries renumbers the levels after them.
 * Pieces are read in order and each starts where the one before ended, so height and heading carry
 * on through a table: changing one Ramp, Gap or Turn shifts everything that follows it. The list
 * is built once, when the class is first initialised, and the same layouts are then shared by all
 * readers.
 */
using static Kickstand.Game.Levels.TrackPiece;

namespace Kickstand.Game.Levels;

/// <summary>
/// The gameplay scene's levels as tables: entry 0 is the wheelie road, entry n is stunt level n.
/// Each stunt level adds a little to the one before: longer gaps, narrower bridges, more of them.
/// </summary>
public static class LevelTables
{
    /// <summary>
    /// The second argument depends on the piece: rise for Ramp and Gap, width for Road and Bridge,
    /// hump count for Bumps, degrees for Turn. A third on Ramp is width, so Ramp(10, 2, 5f) is a 5
    /// metre wide kicker. Heights add up: Ramp(10, 2), Gap(6), Ramp(10, -2) covers 26 metres and
    /// ends level, and Ramp(12, 3), Gap(14, -2), Road(30), Ramp(10, -1) also returns to its
    /// starting height, as 3 - 2 - 1 = 0. Angles add up too: Warm Up's bends of 30, -35 and 30
    /// leave it heading 25 degrees right. No table sets SceneryDensity, so all use the default.
    /// </summary>
    public static IReadOnlyList<LevelLayout> All { get; } =
    [
        // 0: the wheelie road, long and flat with wide sweeping bends.
        new("Wheelie Run", "Hold a back-wheelie on the long road: every second on the front wheel earns 3 coins.", LevelTheme.Meadow, 12f,
        [
            Road(120), Gate,
            Turn(80, 20), Road(100), Gate,
            Turn(80, -25), Road(120), Gate,
            Turn(60, 15), Road(140), Gate,
            Road(100),
        ]),

        // 1: first ride: long straights, gentle hills and bumps, and bends with guard rails to learn on.
        new("Warm Up", "Ride through the checkpoints to the finish. The rails keep you on the road in the bends.", LevelTheme.Meadow, 12f,
        [
            Road(50), Ramp(30, 3), Road(30), Ramp(30, -3), Gate,
            Road(50), RailedTurn(80, 30), Road(50), Bumps(40, 4, 0.3f), Gate,
            Road(50), RailedTurn(80, -35), Road(50), Ramp(25, 2), Road(25), Ramp(25, -2), Gate,
            Road(40), RailedTurn(70, 30), Road(50),
        ]),

        // 2: longer climbs and the first bends without rails.
        new("Hill Climb", "Climb the hills and follow the bends: from the second bend on there are no rails.", LevelTheme.Autumn, 11f,
        [
            Road(40), Ramp(40, 6), Road(30), RailedTurn(70, 40), Gate,
            Ramp(40, -5), Road(50), Turn(70, -40), Road(40), Gate,
            Ramp(30, 4), Road(30), Ramp(30, -4), Road(40), Turn(60, 35), Bumps(40, 4, 0.4f), Gate,
            Ramp(40, 5), Road(30), Ramp(50, -6), Road(60), Turn(60, -30), Road(40),
        ]),

        // 3: the first jumps, small gaps on a straight run, and bends between them.
        new("First Jump", "Hit the kicker at speed and clear the gap. Falling means starting over.", LevelTheme.Meadow, 10f,
        [
            Road(70), Ramp(10, 2), Gap(6), Ramp(10, -2), Gate,
            Road(50), Turn(60, 35), Road(60), Bumps(30, 3, 0.5f), Gate,
            Road(50), Ramp(10, 2), Gap(8), Ramp(10, -2), Road(60), Turn(60, -35), Gate,
            Road(60), Ramp(10, 2), Gap(8), Ramp(10, -2), Road(60), Turn(60, 30), Gate,
            Road(40), Turn(60, -35), Road(60), Ramp(10, 2), Gap(7), Ramp(10, -2), Road(110),
        ]),

        // 4: bumps, then bumps right before the kickers.
        new("Bumpy Ride", "Keep the bike straight over the bumps: some come right before a jump.", LevelTheme.Desert, 10f,
        [
            Road(60), Bumps(50, 6, 0.5f), Gate,
            Turn(60, 40), Road(50), Bumps(20, 2, 0.4f), Road(10), Ramp(10, 2), Gap(9), Ramp(10, -2), Gate,
            Road(50), Bumps(50, 6, 0.6f), Turn(60, -40), Road(50), Gate,
            Bumps(24, 3, 0.5f), Road(10), Ramp(10, 2), Gap(10), Ramp(10, -2), Road(60), Turn(60, 35), Bumps(40, 5, 0.6f), Gate,
            Road(40), Turn(60, -40), Road(50), Bumps(20, 2, 0.4f), Road(10), Ramp(10, 2), Gap(10), Ramp(10, -2), Road(50), Road(80),
        ]),

        // 5: narrow bridges, narrower as the level goes on.
        new("Narrow Bridge", "The bridges are narrow: steer gently and stay in the middle.", LevelTheme.Autumn, 9f,
        [
            Road(60), Bridge(60, 5.5f), Road(40), Gate,
            Turn(60, -35), Road(40), Bridge(70, 5f), Road(40), Gate,
            Turn(60, 40), Road(30), Ramp(15, 2), Bridge(60, 4.5f), Ramp(15, -2), Road(40), Gate,
            Ramp(10, 2), Gap(8), Ramp(10, -2), Road(40), Bridge(60, 4.5f), Road(40), Turn(60, -35), Gate,
            Turn(60, 40), Road(30), Bridge(70, 4.5f), Road(40), Ramp(10, 2), Gap(9), Ramp(10, -2), Road(50), Road(80),
        ]),

        // 6: jumps in pairs with a short landing between: too fast and the second kicker throws you long.
        new("Double Jump", "Two gaps in a row: hold a steady speed between them.", LevelTheme.Desert, 9f,
        [
            Road(70), Ramp(10, 2), Gap(9), Ramp(8, -1), Road(40), Ramp(10, 2), Gap(10), Ramp(10, -2), Gate,
            Road(50), Turn(60, 45), Road(50), Bumps(30, 4, 0.5f), Gate,
            Road(40), Ramp(10, 2.5f), Gap(11), Ramp(10, -2.5f), Road(40), Ramp(10, 2), Gap(10), Ramp(10, -2), Gate,
            Road(40), Turn(60, -45), Road(50), Ramp(10, 2.5f), Gap(11), Ramp(10, -2.5f), Road(50), Turn(50, 30), Gate,
            Road(40), Ramp(10, 2), Gap(10), Ramp(8, -1), Road(40), Ramp(10, 2), Gap(11), Ramp(10, -2), Road(40), Turn(60, 40), Road(40),
            Bumps(30, 4, 0.5f), Road(60), Road(80),
        ]),

        // 7: bend after bend on a narrower road.
        new("Zig Zag", "Bend after bend on a narrow road. Steer early and gently.", LevelTheme.Snow, 8f,
        [
            Road(60), Turn(50, 40), Turn(50, -40), Road(30), Gate,
            Road(40), Turn(50, -45), Turn(50, 45), Road(20), Bridge(40, 5f), Road(20), Gate,
            Turn(50, 40), Turn(50, -40), Road(40), Ramp(10, 2), Gap(9), Ramp(10, -2), Road(40), Gate,
            Turn(50, -45), Road(30), Turn(50, 45), Road(40), Bumps(30, 4, 0.5f), Road(30), Turn(50, -40), Turn(50, 40), Gate,
            Turn(50, 40), Turn(50, -40), Road(30), Bridge(50, 4.5f), Road(30), Turn(50, -45), Turn(50, 45), Road(40), Road(80),
        ]),

        // 8: drops from ledges onto the road below, climbs between them.
        new("Drop Zone", "Ride off the ledges and land on the road below.", LevelTheme.Dusk, 9f,
        [
            Road(50), Ramp(40, 8), Road(30), Gap(8, -3), Road(40), Gate,
            Ramp(10, 2), Gap(10, -3), Road(40), Turn(60, -40), Road(40), Gate,
            Ramp(40, 6), Road(20), Gap(9, -3), Road(30), Turn(60, 40), Road(30), Gate,
            Ramp(40, 6), Road(20), Gap(10, -4), Road(30), Bumps(30, 4, 0.5f), Ramp(10, 2), Gap(9, -2), Road(40),
            Gate,
            Ramp(40, 6), Road(20), Gap(10, -3), Road(40), Turn(60, -40), Road(30), Ramp(30, 4), Road(20), Gap(10, -3), Road(30),
            Bumps(30, 4, 0.5f), Road(30), Turn(60, 40), Road(40), Ramp(10, 2), Gap(9, -2), Road(60),
            Turn(60, -35), Road(30), Ramp(30, -4), Road(80),
        ]),

        // 9: narrow bridges high in the air with gaps between them.
        new("Sky Bridge", "Narrow bridges high in the sky, with gaps between them. Don't look down.", LevelTheme.Snow, 8f,
        [
            Road(50), Ramp(50, 10), Bridge(50, 4.5f), Gate,
            Ramp(10, 2, 5f), Gap(10), Ramp(10, -2, 5f), Bridge(50, 4.5f), Road(20), Turn(60, 40), Gate,
            Bridge(50, 4f), Ramp(10, 2, 5f), Gap(11), Ramp(10, -2, 5f), Road(30), Turn(60, -40), Gate,
            Bridge(60, 4f), Road(20), Ramp(10, 2, 5f), Gap(11), Ramp(10, -2, 5f), Bridge(40, 4f), Road(30), Turn(60, 35), Road(30),
            Gate,
            Bridge(60, 4f), Road(20), Turn(60, -40), Road(20), Ramp(10, 2, 5f), Gap(11), Ramp(10, -2, 5f), Bridge(60, 4f), Road(30), Gate,
            Turn(60, 45), Bridge(50, 4f), Road(20), Ramp(10, 2, 5f), Gap(12), Ramp(10, -2, 5f), Bridge(50, 4f), Road(30), Turn(60, -40), Road(40),
            Ramp(50, -10), Road(80),
        ]),

        // 10: the biggest gaps yet, with bumps and bends to spoil the run-up.
        new("Big Air", "The biggest gaps yet. Build your speed before every kicker.", LevelTheme.Desert, 9f,
        [
            Road(70), Ramp(12, 3), Gap(13), Ramp(12, -3), Gate,
            Road(50), Turn(60, 40), Road(40), Ramp(12, 3), Gap(14, -2), Road(30), Ramp(10, -1), Gate,
            Road(40), Bumps(30, 4, 0.5f), Road(20), Ramp(12, 3), Gap(15), Ramp(12, -3), Road(40), Turn(60, -45), Gate,
            Road(50), Ramp(12, 3), Gap(14), Ramp(12, -3), Road(40), Ramp(12, 3), Gap(15), Ramp(12, -3), Road(40), Gate,
            Turn(60, 40), Road(40), Ramp(12, 3), Gap(15, -2), Road(30), Ramp(10, -1), Gate,
            Road(40), Bumps(30, 4, 0.5f), Road(10), Ramp(12, 3), Gap(14), Ramp(12, -3), Road(40), Turn(60, 45), Road(40), Gate,
            Road(40), Ramp(12, 3), Gap(15), Ramp(12, -3), Road(30), Ramp(12, 3), Gap(14, -2), Road(30), Ramp(10, -1), Turn(60, -40),
            Road(40), Ramp(12, 3), Gap(15), Ramp(12, -3), Road(40), Road(80),
        ]),

        // 11: a gauntlet of everything so far.
        new("Gauntlet", "Bumps, bridges, bends and jumps, one after another.", LevelTheme.Dusk, 8f,
        [
            Road(60), Bumps(30, 5, 0.6f), Road(10), Ramp(10, 2), Gap(10), Ramp(10, -2), Gate,
            Turn(50, 45), Bridge(40, 4f), Turn(50, -45), Road(30), Gate,
            Ramp(30, 6), Gap(10, -3), Road(30), Bumps(25, 4, 0.7f), Road(10), Ramp(12, 3), Gap(13), Ramp(12, -3), Gate,
            Road(30), Turn(50, -45), Turn(50, 45), Bridge(50, 4f), Road(30), Gate,
            Ramp(12, 3), Gap(14), Ramp(12, -3), Road(40), Turn(50, 40), Bumps(30, 4, 0.6f), Ramp(30, 5), Gap(10, -3), Road(30),
            Turn(50, -40), Road(40), Ramp(12, 3), Gap(14), Ramp(12, -3), Road(30), Gate,
            Road(30), Bridge(50, 4f), Turn(50, 45), Road(30), Bumps(25, 4, 0.7f), Road(10), Ramp(12, 3), Gap(14), Ramp(12, -3), Road(30), Gate,
            Turn(50, -45), Turn(50, 45), Road(30), Ramp(30, 5), Gap(10, -3), Road(30), Bridge(50, 4f), Road(30), Ramp(12, 3), Gap(14, -2),
            Road(30), Ramp(10, -1), Ramp(20, -2), Road(80),
        ]),

        // 12: the master course: the narrowest bridges, the tightest bends, the longest gaps, drops.
        new("Master Course", "The last course: narrow, high and full of gaps. Only the best finish it.", LevelTheme.Snow, 7f,
        [
            Road(50), Ramp(40, 8), Bridge(40, 4f), Ramp(10, 2, 5f), Gap(11), Ramp(10, -2, 5f), Gate,
            Turn(50, -45), Bridge(40, 3.5f), Turn(50, 45), Road(30), Gate,
            Road(20), Bumps(20, 3, 0.6f), Road(10), Ramp(12, 3), Gap(14, -3), Road(30), Bumps(25, 4, 0.7f), Gate,
            Turn(50, 45), Road(30), Ramp(12, 3), Gap(15), Ramp(12, -3), Road(30), Turn(50, -45), Gate,
            Bridge(50, 3.5f), Road(20), Ramp(30, 5), Gap(10, -3), Road(30), Turn(50, 40), Turn(50, -40), Gate,
            Road(30), Ramp(12, 3), Gap(15), Ramp(12, -3), Road(30), Bridge(40, 3.5f), Road(20), Turn(50, 45), Gate,
            Bumps(20, 3, 0.6f), Road(10), Ramp(12, 3), Gap(15, -2), Road(30), Turn(50, -40), Road(30), Gate,
            Bridge(50, 3.5f), Road(20), Turn(50, -45), Turn(50, 45), Road(20), Bumps(20, 3, 0.6f), Road(10), Ramp(12, 3), Gap(15),
            Ramp(12, -3), Road(30), Gate,
            Ramp(30, 5), Gap(11, -3), Road(30), Turn(50, 45), Bridge(40, 3.5f), Turn(50, -45), Road(30), Ramp(12, 3), Gap(15, -2), Road(30),
            Ramp(10, -1), Ramp(40, -10), Road(80),
        ]),
    ];
}
