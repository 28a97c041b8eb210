/*
 * Supplies a searcher and answerer for discovery tests, with an empty request and a small response
 * as its messages. ProcessRequest fills in only the id and level. On the searching side
 * ProcessResponse replaces roomName with the sender's address before it stores the response beside
 * its endpoint.
 */
using System.Net;
using TankLanes.Net.Core;
using TankLanes.Net.Discovery;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Tests.Discovery;

public sealed class TestRequest : INetMessage
{
    public void Serialize(NetWriter writer) { }
    public void Deserialize(NetReader reader) { }
}

public sealed class TestResponse : INetMessage
{
    public long serverId;
    public string? roomName;
    public int level;

    public void Serialize(NetWriter writer)
    {
        // Fields carry no names on the wire, so Deserialize must read them in this same order and
        // with the same types.
        writer.WriteLong(serverId);
        writer.WriteString(roomName);
        writer.WriteInt(level);
    }

    public void Deserialize(NetReader reader)
    {
        serverId = reader.ReadLong();
        roomName = reader.ReadString();
        level = reader.ReadInt();
    }
}

/// <summary>A discovery like the game's: answers with its id and level; the searcher records what it hears.</summary>
public sealed class TestDiscovery : NetworkDiscoveryBase<TestRequest, TestResponse>
{
    public long id;
    public int level = 1;
    public bool answer = true;
    public int requests;
    public int requestsSent;
    public readonly List<(TestResponse response, IPEndPoint from)> found = new();

    /// <summary>
    /// The id is 0 until Start runs, and an answer given earlier would carry that 0.
    /// </summary>
    protected override void Start() => id = RandomLong();

    protected override TestRequest GetRequest()
    {
        requestsSent++;
        return new TestRequest();
    }

    protected override TestResponse? ProcessRequest(TestRequest request, IPEndPoint endpoint)
    {
        // Counted before the answer is decided, so requests also includes those that get null
        // because answer is false.
        requests++;
        return answer ? new TestResponse { serverId = id, level = level } : null;
    }

    protected override void ProcessResponse(TestResponse response, IPEndPoint endpoint)
    {
        response.roomName = endpoint.Address.ToString();
        found.Add((response, endpoint));
    }
}
