/*
 * Drives the recruit button and the coin balance through a whole board world, and checks the
 * screen, the board and the save against each other. Each test builds its own BoardWorld, often
 * from a prepared save, then taps the button or calls Main or PlayerProgress directly. Changes
 * made by those direct calls reach the save at the end of a frame, so the tests run Host.Step
 * before they read it back. The board has 5 columns and 3 rows, and two units stand on it from the
 * start, which leaves 13 cells to buy into unless the save fills more.
 */
using Common.AudioManagment;
using Common.EffectManagment;
using static CharacterType;

namespace MergeLanes.Game.Tests.Board;

/// <summary>Buying units with the recruit button, the prices, the coins and the button's looks.</summary>
public sealed class RecruitingTests
{
    /// <summary>
    /// Purchase numbers start at 1, so after n purchases the button should show Price(n + 1). The
    /// table is reached through a static instance, so the tests call this while a world is alive.
    /// </summary>
    private static int Price(int purchaseNumber) => GenerateTable.Instance!.GetData(purchaseNumber)!.PriceValue;

    /// <summary>
    /// Asks the board about all 15 positions instead of using the generator's own count, so the two
    /// can be compared.
    /// </summary>
    private static int FreeCells(BoardWorld world)
    {
        int free = 0;
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++)
                if (world.UnitAt(x, y) is null) free++;
        return free;
    }

    [Fact]
    public void First_launch_coins_buy_one_unit_at_the_exact_price_and_then_the_button_goes_grey()
    {
        // With no save passed in, the world starts as a first launch and grants the 100 coins
        // checked next.
        using var world = new BoardWorld();
        Assert.Equal(100, world.Param.HavingCoin);
        Assert.Equal(Price(1), world.Param.HavingCoin);
        Assert.True(world.ButtonIsColour);
        Assert.Equal("100", world.Hud.m_ButtonText!.Value);
        Assert.False(world.Main.TitleButton!.GameObject.ActiveSelf);

        world.TapRecruit();
        Assert.Equal(new[] { SoundPlayer.SoundType.Button_Push }, world.PlayedSounds());
        Assert.Equal(1, EffectManager.Instance!.PoolCount(EffectParam.EffectType.Generate)); // bought, not laid out
        Assert.Equal(0, world.Param.HavingCoin);
        Assert.Equal("0", world.Hud.m_MoneyText!.Value);
        Assert.Equal(12, FreeCells(world));
        Assert.False(world.ButtonIsColour);
        Assert.True(world.Main.TitleButton.GameObject.ActiveSelf);
        Assert.Equal(Price(2).ToString(), world.Hud.m_ButtonText.Value);
        var save = world.ReadSave();
        // Three placed units are the two starting ones plus the one just bought.
        Assert.Equal((0, 1, 3), (save.havingCoin, save.generate_count, save.generate_data!.Count));

        world.TapRecruit(); // not enough coins: nothing happens
        Assert.Equal(12, FreeCells(world));
        Assert.Equal(1, world.ReadSave().generate_count);
    }

    /// <summary>
    /// Two starting units and 13 purchases make 15, exactly the size of the board, so the loop's
    /// last purchase takes the last free cell.
    /// </summary>
    [Fact]
    public void Buying_until_the_board_is_full_pays_each_table_price_in_turn()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(100_000));
        int expected = 100_000;
        for (int n = 1; n <= 13; n++)
        {
            // Checked before each tap: even at n = 13 one cell is still free, so the button must
            // be coloured.
            Assert.True(world.ButtonIsColour);
            world.TapRecruit();
            expected -= Price(n);
            Assert.Equal(expected, world.Param.HavingCoin);
            Assert.Equal(n, world.Param.GenerateCount);
        }
        Assert.Equal(0, FreeCells(world));
        Assert.Equal(15, world.Generator.GenerateCharacterCount);
        Assert.False(world.ButtonIsColour); // coins enough, but no free cell

        // A tap on a full board must take no coins and must not advance the purchase count, or the
        // next price would be skipped.
        world.TapRecruit();
        Assert.Equal(expected, world.Param.HavingCoin);
        var save = world.ReadSave();
        Assert.Equal((expected, 13, 15), (save.havingCoin, save.generate_count, save.generate_data!.Count));
        Assert.All(save.generate_data, d => Assert.Equal(Player_1, d.CharacterType));
    }

    /// <summary>
    /// The first price is 100, so 99 falls one short and 100 is just enough: the comparison
    /// includes equality.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(120, true)]
    public void Button_look_follows_the_balance_against_the_next_price(int coins, bool colour)
    {
        using var world = new BoardWorld(save: BoardWorld.Save(coins));
        Assert.Equal(colour, world.ButtonIsColour);
        // Pushes the balance across the price in the other direction: 100 - 100 = 0 turns the
        // button grey, while 99 + 1000 = 1099 turns it coloured. The look must follow without a
        // purchase.
        world.Main.AddMoney(colour ? -coins : 1_000);
        Assert.Equal(!colour, world.ButtonIsColour);
    }

    [Fact]
    public void The_last_price_row_empties_the_button_and_ends_purchases()
    {
        int rows = TableRows();
        // With rows - 1 purchases already made, the next one uses the last row of the table. A
        // million coins keep the balance from being what stops the later tap.
        using var world = new BoardWorld(save: BoardWorld.Save(1_000_000, rows - 1));
        Assert.Equal(Price(rows).ToString(), world.Hud.m_ButtonText!.Value);
        world.TapRecruit();
        Assert.Equal("", world.Hud.m_ButtonText.Value);
        Assert.Equal(rows, world.ReadSave().generate_count);
        int coins = world.Param.HavingCoin;

        world.TapRecruit();
        Assert.Equal(coins, world.Param.HavingCoin);
        // Twelve free cells remain, so neither space nor money explains the refusal; the missing
        // price row does.
        Assert.Equal(12, FreeCells(world));
        Assert.False(world.ButtonIsColour);
    }

    [Fact]
    public void A_table_exhausted_at_load_shows_no_price()
    {
        // The argument is evaluated first, so the probe world inside TableRows is built and
        // disposed before this one starts.
        using var world = new BoardWorld(save: BoardWorld.Save(1_000_000, TableRows()));
        Assert.Equal("", world.Hud.m_ButtonText!.Value);
        Assert.False(world.ButtonIsColour);
    }

    /// <summary>
    /// Opens a short-lived world because the price table is available once a world has been set up.
    /// The row count equals the highest purchase number that has a price.
    /// </summary>
    private static int TableRows()
    {
        using var probe = new BoardWorld();
        return GenerateTable.Instance!.GetMaxStage();
    }

    [Fact]
    public void Free_cells_are_drawn_evenly_and_a_single_free_cell_always_wins()
    {
        var units = new List<(CharacterType, int, int)>();
        // Fills 12 of the 15 cells and leaves (1, 0), (1, 1) and (4, 2) open.
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++)
                if ((x, y) is not ((1, 0) or (1, 1) or (4, 2))) units.Add((Player_1, x, y));
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, units.ToArray()));

        var counts = new Dictionary<(int, int), int>();
        // CheckUnFillCell picks a cell without occupying it, so it can be repeated. With three
        // free cells, 3000 draws should give about 1000 each; the standard deviation is about 26,
        // so the 900 to 1100 band is wide enough for chance but catches a skewed choice.
        for (int i = 0; i < 3000; i++)
        {
            StageCell? cell = null;
            Assert.True(world.Main.CheckUnFillCell(ref cell));
            var key = (cell!.Cell_X, cell.Cell_Y);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(new[] { (1, 0), (1, 1), (4, 2) }, counts.Keys.OrderBy(k => k).ToArray());
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));

        // Occupying two of the three cells leaves (1, 1) as the single possible answer.
        world.Main.GenerateCharactor(1, 0, Player_1);
        world.Main.GenerateCharactor(4, 2, Player_1);
        StageCell? last = null;
        Assert.True(world.Main.CheckUnFillCell(ref last));
        Assert.Equal((1, 1), (last!.Cell_X, last.Cell_Y));

        world.Main.GenerateCharactor(1, 1, Player_1);
        // With no free cell the method returns false and leaves the reference null, so callers
        // have to test the result before using the cell.
        StageCell? none = null;
        Assert.False(world.Main.CheckUnFillCell(ref none));
        Assert.Null(none);
    }

    [Fact]
    public void Placement_is_saved_by_column_then_row()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(0, 0, (Player_2, 3, 0), (Player_3, 1, 2)));
        world.Main.GenerateListUpdate();
        world.Host.Step(); // written at the end of the frame
        // Column is compared first: (3, 0) precedes (3, 2), and both follow (1, 2) despite its
        // larger row. The two Player_1 entries are the starting units.
        Assert.Equal(new[] { (Player_1, 0, 2), (Player_3, 1, 2), (Player_2, 3, 0), (Player_1, 3, 2) }, world.SavedPlacement());
    }

    /// <summary>
    /// The sum is capped at int.MaxValue instead of wrapping to a negative number, as in
    /// int.MaxValue - 10 + 100. There is no matching floor at zero: 100 - 150 gives -50.
    /// </summary>
    [Theory]
    [InlineData(500, -200, 300)]
    [InlineData(100, -150, -50)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Coins_add_saves_and_stops_at_the_limit(int start, int add, int expected)
    {
        using var world = new BoardWorld(save: BoardWorld.Save(start));
        world.Main.AddMoney(add);
        Assert.Equal(expected, world.Param.HavingCoin);
        world.Host.Step(); // written at the end of the frame
        Assert.Equal(expected, world.ReadSave().havingCoin);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Hud.m_MoneyText!.Value);
    }

    [Fact]
    public void A_run_credit_shows_at_once_stops_at_the_limit_and_reaches_the_save_with_the_next_saved_change()
    {
        using var world = new BoardWorld(save: BoardWorld.Save(int.MaxValue - 5));
        var progress = PlayerProgress.Current!;
        Assert.Same(world.Main.Progress, progress);

        // Credit changes the balance and the label but requests no save, so after a full frame the
        // file still holds int.MaxValue - 5.
        progress.Credit(10);
        world.Host.Step();
        Assert.Equal(int.MaxValue, world.Param.HavingCoin);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Hud.m_MoneyText!.Value);
        Assert.Equal(int.MaxValue - 5, world.ReadSave().havingCoin);

        // AddMoney does save, and it writes the whole current balance. The result counts from the
        // capped value, int.MaxValue - 7, which shows that the earlier credit was carried along.
        progress.AddMoney(-7);
        world.Host.Step();
        Assert.Equal(int.MaxValue - 7, world.ReadSave().havingCoin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_coin_count_is_shown_at_once_and_saved_only_when_asked(bool save)
    {
        using var world = new BoardWorld(save: BoardWorld.Save(40));
        // Both cases change the live balance to 5000; with save false the file keeps 40, the
        // amount the world was loaded with.
        PlayerProgress.Current!.SetCoins(5000, save);
        world.Host.Step();
        Assert.Equal(5000, world.Param.HavingCoin);
        Assert.Equal("5000", world.Hud.m_MoneyText!.Value);
        Assert.True(world.ButtonIsColour);
        Assert.Equal(save ? 5000 : 40, world.ReadSave().havingCoin);
    }

    [Fact]
    public void A_later_launch_keeps_the_saved_balance_and_the_reset_empties_the_placement()
    {
        // An existing save must not receive the first launch coins again, so 321 stays 321.
        using var world = new BoardWorld(save: BoardWorld.Save(321, 4, (Player_2, 2, 0)));
        Assert.Equal(321, world.Param.HavingCoin);
        Assert.Equal(4, world.Param.GenerateCount);
        Assert.Equal(Player_2, world.TypeAt(2, 0));

        world.Main.ResetGenerateData();
        world.Host.Step(); // written at the end of the frame
        Assert.Empty(world.ReadSave().generate_data!);
    }
}
