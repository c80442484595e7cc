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
        var (jumps, highest) = (0, 0f);
        var stretches = new List<(bool Walking, int Steps)>();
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
            var speed = Math.Sqrt(move.Vx * move.Vx + move.Vz * move.Vz);
            Assert.InRange(speed, 0, 3);
            Assert.Equal(move.Motion == Motion.Jump, move.Y > 0);
            // In the air it rises as its vertical velocity says, give or take a step's fall (g dt^2 / 2 = 0.049 m).
            if (move.Y > 0 && last.Y > 0)
                Assert.InRange(move.Y - last.Y - move.Vy * Step, 0.045, 0.055);
            if (move.Y == 0)
                Assert.Equal(0, move.Vy);
            // Walking, it faces the way it goes: degrees about the vertical, 0 along +z, 90 along +x.
            if (speed > 0)
                Assert.InRange(Math.Abs(Math.IEEERemainder(move.Yaw - Math.Atan2(move.Vx, move.Vz) * 180 / Math.PI, 360)), 0, 0.01);
            if (move.Y > 0 && last.Y == 0)
                jumps++;
            highest = Math.Max(highest, move.Y);
            if (stretches.Count == 0 || stretches[^1].Walking != speed > 0)
                stretches.Add((speed > 0, 0));
            stretches[^1] = (speed > 0, stretches[^1].Steps + 1);
            last = move;
        }

        Assert.Equal([Motion.Idle, Motion.Walk, Motion.Jump], motions.Order());
        // A jump at 4.5 m/s under 9.81 m/s^2 tops out at 4.5^2 / (2 * 9.81) = 1.03 m.
        Assert.InRange(highest, 1.0f, 1.04f);
        // About one jump in seven seconds.
        Assert.InRange(jumps, 600 / 7 / 2, 600 / 7 * 2);
        // Walks of 4 to 12 seconds and stands of 1 to 4 (the first and the last stretch are cut by the run).
        var whole = stretches.Skip(1).SkipLast(1).ToList();
        foreach (var (walking, steps) in whole)
            Assert.InRange(steps * Step, walking ? 4 - Step : 1 - Step, walking ? 12 + Step : 4 + Step);
        // And spread over those ranges, not bunched at one end.
        Assert.InRange(whole.Where(s => s.Walking).Max(s => s.Steps) * Step, 10, 12 + Step);
        Assert.InRange(whole.Where(s => !s.Walking).Max(s => s.Steps) * Step, 3, 4 + Step);
    }

    [Fact]
    public void Strolls_of_many_seeds_keep_to_the_plaza_and_go_round_both_ways()
    {
        var ways = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            var stroll = new Stroll(seed);
            for (var i = 0; i < 600; i++)
            {
                var move = stroll.Step(Step);
                var (x, z) = (move.X - Stroll.CentreX, move.Z - Stroll.CentreZ);
                Assert.InRange(Math.Sqrt(x * x + z * z), 3.5 - 1e-3, 10.5 + 1e-3);
                if (move.Vx != 0 || move.Vz != 0)
                    ways.Add(Math.Sign(x * move.Vz - z * move.Vx));
            }
        }

        Assert.Equal([-1, 1], ways.Order());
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

    [Theory]
    // The body slot is the plain body of the suit's gender; an empty cell or a missing column wears it too.
    [InlineData("1,Face_A,Hair_A,Skin_A,Tee_A,Shorts_A,Boots_A,Gloves_A", "Face_A Hair_A DefaultMale Tee_A Shorts_A Boots_A Gloves_A Skin_A")]
    [InlineData("2,Face_B,,Skin_B,Tee_B,,Boots_B,", "Face_B DefaultFemale DefaultFemale Tee_B DefaultFemale Boots_B DefaultFemale Skin_B")]
    [InlineData("1,Face_C,Hair_C", "Face_C Hair_C DefaultMale DefaultMale DefaultMale DefaultMale DefaultMale DefaultMale")]
    public void A_suit_wears_its_cells_in_the_dress_order_and_leaves_the_thirteen_ornament_slots_empty(string row, string worn)
    {
        const string table = "ID,Gender,Face,Hair,SkinColor,Clothes,Trousers,Shoes,Hands\nstring key,int,string,string,string,string,string,string,string\n";
        string[] ornaments =
        [
            "Empty_Head", "Empty_Neck", "Empty_Shoulders", "Empty_Body", "Empty_Hands", "Empty_Waist", "Empty_Legs",
            "Empty_Special", "Empty_UpperArmGuard", "Empty_ShoulderArmor", "Empty_ChestArmor", "Empty_Face", "Empty_Wrist",
        ];

        var (name, json) = Assert.Single(Outfits.Parse(table + "Suit_1," + row + "\n").All);

        var dress = System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("curDressList").EnumerateArray().Select(e => e.GetString());
        Assert.Equal("Suit_1", name);
        Assert.Equal([.. worn.Split(' '), .. ornaments], dress);
    }

    [Fact]
    public void A_table_without_a_suit_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => Outfits.Parse("ID,Gender\nstring key,int\n"));
    }
}
