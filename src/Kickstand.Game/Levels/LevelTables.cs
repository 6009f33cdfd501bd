using static Kickstand.Game.Levels.TrackPiece;

namespace Kickstand.Game.Levels;

/// <summary>
/// The gameplay scene's levels as tables: entry 0 is the wheelie road, entry n is stunt level n.
/// Each stunt level adds a little to the one before: longer gaps, narrower bridges, more of them.
/// </summary>
public static class LevelTables
{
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

        // 1: first ride, a hill and a few bumps.
        new("Warm Up", "Ride through the checkpoints to the finish. Take the hill gently.", LevelTheme.Meadow, 10f,
        [
            Road(40), Ramp(20, 3), Road(20), Ramp(20, -3), Gate,
            Road(30), Bumps(30, 3, 0.4f), Road(20), Gate,
            Turn(50, 30), Road(40),
        ]),

        // 2: climbs and bends.
        new("Hill Climb", "Climb the hills and follow the bends without leaving the road.", LevelTheme.Autumn, 10f,
        [
            Road(30), Ramp(30, 5), Road(15), Turn(40, 35), Gate,
            Ramp(30, -4), Road(20), Turn(40, -40), Gate,
            Ramp(20, 3), Road(20), Ramp(25, -4), Road(30),
        ]),

        // 3: the first jump.
        new("First Jump", "Hit the kicker at speed and clear the gap. Falling means starting over.", LevelTheme.Meadow, 10f,
        [
            Road(50), Ramp(10, 2), Gap(6), Ramp(10, -2), Gate,
            Road(40), Bumps(24, 3, 0.5f), Road(30), Gate,
            Road(30), Ramp(10, 2), Gap(8), Ramp(10, -2), Road(30),
        ]),

        // 4: bumps and a jump on a bend.
        new("Bumpy Ride", "Keep the bike straight over the bumps and land the jump.", LevelTheme.Desert, 9f,
        [
            Road(40), Bumps(40, 5, 0.6f), Gate,
            Turn(40, 30), Road(40), Ramp(10, 2), Gap(9), Ramp(10, -2), Gate,
            Bumps(40, 6, 0.6f), Turn(40, -30), Road(30),
        ]),

        // 5: narrow bridges.
        new("Narrow Bridge", "The bridges are narrow: steer gently and stay in the middle.", LevelTheme.Autumn, 9f,
        [
            Road(40), Bridge(40, 5f), Road(20), Gate,
            Turn(40, -30), Road(20), Bridge(50, 4.5f), Road(20), Gate,
            Ramp(15, 2), Bridge(30, 4.5f), Ramp(15, -2), Road(30),
        ]),

        // 6: two jumps back to back.
        new("Double Jump", "Two gaps in a row: keep the throttle open between them.", LevelTheme.Desert, 9f,
        [
            Road(50), Ramp(10, 2), Gap(9), Ramp(8, -1), Road(30), Ramp(10, 2), Gap(10), Ramp(10, -2), Gate,
            Road(30), Turn(40, 40), Road(30), Gate,
            Ramp(10, 2.5f), Gap(11), Ramp(10, -2.5f), Road(30),
        ]),

        // 7: zig-zag on a narrower road.
        new("Zig Zag", "Bend after bend on a narrow road. Brake before the turns, not in them.", LevelTheme.Snow, 7f,
        [
            Road(40), Turn(35, 40), Turn(35, -40), Gate,
            Road(20), Turn(35, -45), Turn(35, 45), Bridge(30, 4.5f), Gate,
            Turn(30, 40), Turn(30, -40), Ramp(10, 2), Gap(9), Ramp(10, -2), Road(30),
        ]),

        // 8: drops onto lower roads.
        new("Drop Zone", "Ride off the ledges and land on the road below.", LevelTheme.Dusk, 9f,
        [
            Road(30), Ramp(40, 8), Road(20), Gap(8, -3), Road(30), Gate,
            Ramp(10, 2), Gap(10, -3), Road(30), Turn(40, -35), Gate,
            Ramp(30, 5), Road(15), Gap(9, -3), Road(20), Ramp(20, -3), Road(30),
        ]),

        // 9: bridges high above the ground with gaps between.
        new("Sky Bridge", "Narrow bridges high in the sky, with gaps between them. Don't look down.", LevelTheme.Snow, 8f,
        [
            Road(30), Ramp(40, 10), Bridge(40, 4.5f), Gate,
            Ramp(10, 2, 5f), Gap(10), Ramp(10, -2, 5f), Bridge(40, 4f), Gate,
            Turn(30, 35), Bridge(30, 4f), Ramp(10, 2, 5f), Gap(11), Ramp(10, -2, 5f), Road(20), Ramp(40, -10), Road(30),
        ]),

        // 10: big air.
        new("Big Air", "The biggest gaps yet. Build your speed before every kicker.", LevelTheme.Desert, 9f,
        [
            Road(60), Ramp(12, 3), Gap(13), Ramp(12, -3), Gate,
            Road(50), Ramp(12, 3), Gap(14, -2), Road(20), Ramp(10, -1), Gate,
            Road(40), Ramp(12, 3), Gap(15), Ramp(12, -3), Road(30),
        ]),

        // 11: a gauntlet of everything so far.
        new("Gauntlet", "Bumps, bridges, bends and jumps, one after another.", LevelTheme.Dusk, 8f,
        [
            Road(40), Bumps(30, 5, 0.6f), Ramp(10, 2), Gap(10), Ramp(10, -2), Gate,
            Turn(35, 45), Bridge(35, 4f), Turn(35, -45), Gate,
            Ramp(30, 6), Gap(10, -3), Road(20), Bumps(25, 4, 0.7f), Gate,
            Road(30), Ramp(12, 3), Gap(13), Ramp(12, -3), Road(30),
        ]),

        // 12: the master course.
        new("Master Course", "The last course: narrow, high and full of gaps. Only the best finish it.", LevelTheme.Snow, 7f,
        [
            Road(40), Ramp(30, 8), Bridge(30, 4f), Ramp(10, 2, 5f), Gap(11), Ramp(10, -2, 5f), Gate,
            Turn(30, -40), Bridge(30, 3.5f), Turn(30, 40), Gate,
            Road(30), Ramp(12, 3), Gap(14, -3), Road(20), Bumps(25, 4, 0.7f), Gate,
            Turn(30, 35), Road(30), Ramp(12, 3), Gap(15), Ramp(12, -3), Ramp(30, -8), Road(30),
        ]),
    ];
}
