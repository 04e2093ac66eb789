using System;
using Carom.Platform.Simulated.Ads;
using Carom.Platform.Simulated.Analytics;
using GamePlay.Game.Controller;
using GamePlay.Game.Controls;
using GamePlay.Game.Data;
using GamePlay.Game.Economy;
using GamePlay.Game.Effects;
using GamePlay.Game.Player;
using GamePlay.Game.State;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.State;

/// <summary>
/// Two engine runtimes one after the other in one process: what the first leaves in the game's
/// state is not seen by the second. Each case first shows that its probe sees the state in the
/// runtime that left it, so a probe that could never see anything would fail.
/// </summary>
public sealed class RuntimeScopeTests
{
    public static TheoryData<string> States =>
    [
        "player data",
        "window system",
        "pointer",
        "model table",
        "game settings",
        "wall clock",
        "advert network",
        "analytics network",
        "label texts",
        "floating numbers",
    ];

    [Theory]
    [MemberData(nameof(States))]
    public void GameStateLeftByOneRuntime_IsNotSeenByTheNext(string state)
    {
        object? token;
        using (new EngineSandbox())
        {
            Assert.False(Seen(state, null), "a fresh runtime already has the state");
            token = Leave(state);
            Assert.True(Seen(state, token), "the probe does not see the state in the runtime that left it");
        }

        using var second = new EngineSandbox();
        Assert.False(Seen(state, token));
        Assert.Empty(second.Errors);
    }

    private static object? Leave(string state)
    {
        switch (state)
        {
            case "player data":
                return UserManager.Ins;
            case "window system":
                GameWindows.Current = new RecordingWindows();
                return null;
            case "pointer":
                PointerState.Current = new TestPointer();
                return null;
            case "model table":
                ModelTable.Load(ModelTable.Records(3));
                return null;
            case "game settings":
                return GameSettings.Current;
            case "wall clock":
                AwayEarnings.WallClock = static () => 42L;
                return null;
            case "advert network":
                return MediationSdk.Instance;
            case "analytics network":
                return AnalyticsSdk.Instance;
            case "label texts":
                return LabelTexts.Of("scope probe 7");
            case "floating numbers":
                return FloatingNumbers.Current;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "no such case");
        }
    }

    private static bool Seen(string state, object? token) => state switch
    {
        "player data" => token is not null && ReferenceEquals(UserManager.Ins, token),
        "window system" => !GameWindows.IsMissing,
        "pointer" => PointerState.Current is TestPointer,
        "model table" => ModelData.Data is { Count: 3 },
        "game settings" => token is not null && ReferenceEquals(GameSettings.Current, token),
        "wall clock" => AwayEarnings.WallClock() == 42L,
        "advert network" => token is not null && ReferenceEquals(MediationSdk.Instance, token),
        "analytics network" => token is not null && ReferenceEquals(AnalyticsSdk.Instance, token),

        // A copy with the same characters: the pool hands back the kept string only in the runtime that kept it.
        "label texts" => token is not null && ReferenceEquals(LabelTexts.Of(new string("scope probe 7".AsSpan())), token),
        "floating numbers" => token is not null && ReferenceEquals(FloatingNumbers.Current, token),
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "no such case"),
    };
}
