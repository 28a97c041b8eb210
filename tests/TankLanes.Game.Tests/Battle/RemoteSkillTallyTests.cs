/*
 * Uses skills on a client's tank and checks the tally the host keeps. One test follows a real use
 * into both peers' tallies; the other names skills the tank does not carry and looks for the
 * refusal in the log.
 */
using System.Numerics;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Report;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>A player's skills run on the player's own peer; the host's report must count them all the same.
/// In the "battle" collection: the menu screen tests replace the process's data service, which builds its skills.</summary>
[Collection("battle")]
public class RemoteSkillTallyTests
{
    [Fact]
    public void a_skill_a_client_player_uses_is_counted_on_the_host_and_on_the_client()
    {
        using var pair = new NetPair();
        var host = SceneLogic.SpawnPlayerTank(pair.server, pair.remote, "tank1", false, null, 0, new Vector2(10, 10))!;
        pair.Step(10);
        var client = pair.OnClient(host);
        var skill = Assert.IsType<FullSpeedSkill>(client.skillList[2]);

        skill.UseSkill();
        pair.Step(5);

        var key = "first." + nameof(FullSpeedSkill);
        Assert.Equal(1, BattleTally.Of(pair.hostRt).skillsUsed.GetValueOrDefault(key));
        Assert.Equal(1, BattleTally.Of(pair.clientRt).skillsUsed.GetValueOrDefault(key));
    }

    /// <summary>
    /// Covers a real skill that a tank1 lacks, a name that matches no skill, and an empty name.
    /// Each must give one refusal and leave the host's tally empty.
    /// </summary>
    [Theory]
    [InlineData(nameof(RocketSkill))]
    [InlineData("NoSuchSkill")]
    [InlineData("")]
    public void a_skill_the_unit_does_not_carry_is_refused_and_not_counted(string skillClass)
    {
        using var pair = new NetPair();
        var host = SceneLogic.SpawnPlayerTank(pair.server, pair.remote, "tank1", false, null, 0, new Vector2(10, 10))!;
        pair.Step(10);
        // The log event is shared by the whole process, so a unique name on the host's object lets
        // the handler pick out this test's refusal from lines written elsewhere. The lock guards
        // the list should lines arrive from another thread.
        host.gameObject.name = "skills-" + Guid.NewGuid().ToString("N")[..8];
        var client = pair.OnClient(host);
        var refused = new List<string>();
        void OnLine(LogLevel level, string text) { lock (refused) if (text.Contains($"refused CmdSkillUsed on '{host.name}'", StringComparison.Ordinal)) refused.Add(text); }
        Log.LineWritten += OnLine;
        try
        {
            client.NoteSkillUsed(skillClass);
            pair.Step(5);
        }
        finally { Log.LineWritten -= OnLine; }

        Assert.Empty(BattleTally.Of(pair.hostRt).skillsUsed);
        lock (refused) Assert.Single(refused);
    }
}
