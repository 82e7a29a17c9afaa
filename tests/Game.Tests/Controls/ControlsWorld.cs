using Analytics.Sdk;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Controls;

/// <summary>
/// The real game on the shipped tables in a headless host, booted to its start screen, to be played
/// with the keyboard and the gamepad alone.
/// </summary>
internal sealed class ControlsWorld : IDisposable
{
    public ControlsWorld(SaveData? save = null)
    {
        Host = new HeadlessHost();
        if (save is not null) Board.BoardWorld.WriteSave(Host.DataDirectory, save);
        PublisherSdk.SetReadyDelay(Host.Runtime, 0f);
        GameLauncher.Boot(Host.Runtime);
        Play = new PlayDriver(Host);
    }

    public HeadlessHost Host { get; }
    public PlayDriver Play { get; }
    public GameMain Main => GameMain.Instance!;
    public GameMain.GameState State => GameMain.Instance?.CurrentState ?? GameMain.GameState.none;
    public CellCursor Cursor => Play.Cursor;
    public TapMain Tap => Main.m_tapMain!;

    public CharacterType TypeAt(int x, int y) => Main.Stage!.GetPlayerCell(x, y)!.GetCharacter()?.CharacterType ?? CharacterType.none;

    public void StepUntilState(GameMain.GameState state, int maxFrames = 600) =>
        Assert.True(Host.StepUntil(() => State == state, maxFrames), $"never reached {state}; stuck in {State}");

    /// <summary>Steps until the run has ended and its result screen waits; the end the run reached.</summary>
    public GameMain.GameState PlayRunOut()
    {
        var end = GameMain.GameState.none;
        Assert.True(Host.StepUntil(() =>
        {
            if (State is GameMain.GameState.Success or GameMain.GameState.Failed) end = State;
            return State == GameMain.GameState.Bonus;
        }, 60 * 60), $"the run did not end; stuck in {State}");
        return end;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The keyboard and the gamepad of a headless game: taps keys and buttons and steps the frames they need.</summary>
internal sealed class PlayDriver
{
    public PlayDriver(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public CellCursor Cursor => GameMain.Instance!.m_tapMain!.m_cellCursor!;

    /// <summary>Taps a key and steps until it has been read and let go.</summary>
    public void Key(KeyCode key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Host.Keyboard.Tap(key);
            Host.Step(3);
        }
    }

    /// <summary>Taps a gamepad button and steps until it has been read and let go.</summary>
    public void Pad(GamepadButtons button, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Host.Gamepad.Tap(button);
            Host.Step(3);
        }
    }

    /// <summary>Moves the cell cursor to a cell with the arrow keys (showing it first).</summary>
    public void CursorTo(int x, int y)
    {
        if (!Cursor.IsShow) Key(KeyCode.Return);
        int dx = x - Cursor.CellX, dy = y - Cursor.CellY;
        Key(dx < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, Math.Abs(dx));
        // Up the screen is toward row 0.
        Key(dy < 0 ? KeyCode.UpArrow : KeyCode.DownArrow, Math.Abs(dy));
        Assert.Equal((x, y), (Cursor.CellX, Cursor.CellY));
    }

    /// <summary>Picks the unit under the cursor up with Enter, carries it to a cell and drops it there; then lets the machine settle.</summary>
    public void Carry(int fromX, int fromY, int toX, int toY)
    {
        CursorTo(fromX, fromY);
        Key(KeyCode.Return);
        CursorTo(toX, toY);
        Key(KeyCode.Return);
        Host.Step(2);
    }
}
