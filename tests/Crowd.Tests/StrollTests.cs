using Crowd;

namespace Crowd.Tests;

/// <summary>
/// What the others draw of a crowd player is made from its moves: the walk must stay on the plaza and off the
/// fountain, and move smoothly, as its velocity says, so that interpolation between moves shows a steady walk.
/// </summary>
public sealed class StrollTests
{
    private const double Step = 0.1;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void Ten_minutes_of_a_stroll_stay_on_the_plaza_move_as_their_velocity_says_and_walk_stand_and_jump(int seed)
    {
        var stroll = new Stroll(seed);
        var motions = new HashSet<Motion>();
        var last = stroll.Step(Step);
        for (var i = 0; i < 6000; i++)
        {
            var move = stroll.Step(Step);
            motions.Add(move.Motion);
            var fromCentre = Math.Sqrt(Math.Pow(move.X - Stroll.CentreX, 2) + Math.Pow(move.Z - Stroll.CentreZ, 2));
            Assert.InRange(fromCentre, Stroll.Nearest - 1e-3, Stroll.Farthest + 1e-3);
            Assert.InRange(move.Y, 0, 1.2f);
            // Where it went since the last move is where the velocity pointed, give or take the loop's bend.
            Assert.InRange(move.X - last.X - move.Vx * Step, -0.02, 0.02);
            Assert.InRange(move.Z - last.Z - move.Vz * Step, -0.02, 0.02);
            Assert.InRange(Math.Sqrt(move.Vx * move.Vx + move.Vz * move.Vz), 0, 3);
            Assert.Equal(move.Motion == Motion.Jump, move.Y > 0);
            last = move;
        }

        Assert.Equal([Motion.Idle, Motion.Walk, Motion.Jump], motions.Order());
    }

    [Fact]
    public void Every_random_suit_of_the_tables_is_an_outfit_to_wear()
    {
        var outfits = Outfits.FromTable().All;

        Assert.Equal(10, outfits.Count);
        foreach (var (_, json) in outfits)
        {
            var outfit = System.Text.Json.JsonDocument.Parse(json).RootElement;
            Assert.Equal("CurrentDress", outfit.GetProperty("name").GetString());
            Assert.Equal(21, outfit.GetProperty("curDressList").GetArrayLength());
        }
        var first = System.Text.Json.JsonDocument.Parse(outfits[0].Json).RootElement.GetProperty("curDressList");
        Assert.Equal(("Random_Male_1", "M_Hair_Spiky", "M_Tee_Red", "Skin_Light"),
            (outfits[0].Name, first[1].GetString(), first[3].GetString(), first[7].GetString()));
    }
}
