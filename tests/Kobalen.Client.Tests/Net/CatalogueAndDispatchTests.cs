/*
 * Pins the numbers and bytes of the Packet messages, and the way a received packet reaches its
 * handler. The first tests compare message ids, field numbers, enumeration values and encoded
 * bytes with literals, because those numbers travel on the wire and the names do not. The later
 * ones drive a PacketHandlerFactory directly: a handler is registered under its id, then Process
 * is called with an id and a body. The outcome shows either in what a RecordingHandler kept or in
 * the lines a LogCapture caught.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kobalen.Client.Net;
using Packet;

namespace Kobalen.Client.Tests.Net;

public sealed class CatalogueAndDispatchTests
{
    /// <summary>
    /// LoginRep sets its code explicitly and must still encode to nothing. Protobuf leaves out a
    /// plain field that equals its default, so this row also holds Success at 0.
    /// </summary>
    public static TheoryData<IMessage> EmptyMessages => new()
    {
        new ClientPing(), new LogoutReq(), new ListRoleReq(), new QueueInfoReq(), new GameReadyNtf(), new ServerPing(),
        new LoginRep { Errcode = LoginRep.Types.ErrorCode.Success },
    };

    [Theory]
    [MemberData(nameof(EmptyMessages))]
    public void Messages_at_their_defaults_encode_to_an_empty_body(IMessage message) => Assert.Empty(message.ToByteArray());

    [Theory]
    [InlineData(ID.ServerPing, 0)]
    [InlineData(ID.ClientPing, 1)]
    [InlineData(ID.LoginReq, 3)]
    [InlineData(ID.TokenLoginRep, 6)]
    [InlineData(ID.QueueinfoSync, 22)]
    [InlineData(ID.ClientSceneBegin, 100)]
    [InlineData(ID.ScriptcallNtf, 101)]
    [InlineData(ID.GuildVarsSync, 107)]
    [InlineData(ID.ClientSceneEnd, 500)]
    public void Message_ids_have_their_numbers(ID id, int number) => Assert.Equal(number, (int)id);

    [Theory]
    [InlineData("Token", 2, "accid", FieldType.UInt64)]
    [InlineData("Token", 3, "zone", FieldType.Int32)]
    [InlineData("Token", 12, "hardware", FieldType.String)]
    [InlineData("LoginReq", 6, "mode", FieldType.Enum)]
    [InlineData("LoginRep", 2, "token", FieldType.Message)]
    [InlineData("TokenLoginReq", 2, "isfirst", FieldType.Bool)]
    [InlineData("ServerTimeSync", 2, "local_time", FieldType.Int64)]
    [InlineData("PlayerBaseInfoSync", 2, "role", FieldType.UInt32)]
    [InlineData("ScriptCallNtf", 1, "buff", FieldType.Bytes)]
    [InlineData("CreateRoleRep", 4, "create_time", FieldType.UInt64)]
    [InlineData("GuildBaseInfoSync", 6, "flag", FieldType.Int32)]
    public void Fields_have_their_numbers_and_types(string message, int number, string name, FieldType type)
    {
        // Finds the generated class by its simple name and reads its static Descriptor property,
        // hence the null instance. Single throws unless exactly one type matches, so a renamed or
        // missing message fails here.
        var descriptor = typeof(ID).Assembly.GetTypes()
            .Where(t => t.Namespace == "Packet" && t.Name == message)
            .Select(t => (MessageDescriptor)t.GetProperty("Descriptor")!.GetValue(null)!).Single();
        // An unused number gives null, so a removed field fails on the next line with a null
        // reference instead of a comparison.
        var field = descriptor.FindFieldByNumber(number);
        Assert.Equal((name, type), (field.Name, field.FieldType));
    }

    [Fact]
    public void Enumeration_values_keep_their_numbers()
    {
        Assert.Equal(5, (int)LoginRep.Types.ErrorCode.NumlimitError);
        Assert.Equal(6, (int)LoginRep.Types.ErrorCode.UnknownError);
        Assert.Equal(3, (int)TokenLoginRep.Types.ErrorCode.LoadError);
        Assert.Equal(4, (int)LogoutNtf.Types.Reason.LogoutUnknown);
        Assert.Equal(1, (int)LoginReq.Types.Mode.LoginRegister);
    }

    [Fact]
    public void A_role_list_writes_field_2_once_per_role_in_order()
    {
        var rep = new ListRoleRep();
        rep.Rolelist.Add(new ListRoleRep.Types.RoleInfo { Id = 1 });
        rep.Rolelist.Add(new ListRoleRep.Types.RoleInfo { Id = 2 });
        // 0x12 is field 2 with wire type 2 (2 * 8 + 2), followed by the length 2; inside, 0x08 is
        // field 1 as a varint, followed by the id. The tag comes back for the second role, as
        // message fields are not packed.
        Assert.Equal(new byte[] { 0x12, 2, 0x08, 1, 0x12, 2, 0x08, 2 }, rep.ToByteArray());
    }

    [Fact]
    public void Unsigned_and_negative_64_bit_values_are_plain_10_byte_varints()
    {
        // A varint carries 7 bits a byte, so a value with bit 63 set needs 10 bytes. A zigzag
        // field type would write -1 in a single byte, so the length also pins the type.
        var bytes = new PlayerVarsSync.Types.Var { Key = 1UL << 63, Value = -1 }.ToByteArray();
        Assert.Equal(1 + 10 + 1 + 10, bytes.Length);
        Assert.Equal(0x08, bytes[0]);
        // The second tag is at index 11, after one tag byte and ten value bytes.
        Assert.Equal(0x10, bytes[11]);
        // -1 is 64 set bits: nine 0xFF bytes carry 63 of them plus their continuation bits, and
        // the final 0x01 carries the last.
        Assert.Equal(Enumerable.Repeat((byte)0xFF, 9).Append((byte)0x01), bytes[12..]);
    }

    [Fact]
    public void Unknown_fields_and_unknown_enumeration_values_decode()
    {
        var body = new byte[] { 0x08, 9, 0xF8, 0x06, 5 }; // errcode 9, field 111 = 5
        var rep = ProtoHelper.Deserialize<TokenLoginRep>(body)!;
        Assert.Equal(9, (int)rep.Errcode);
        // Encoding again must give the same bytes, which shows that neither the unknown code nor
        // the unknown field was lost in decoding.
        Assert.Equal(body, rep.ToByteArray());
    }

    [Fact]
    public void Empty_bodies_decode_to_defaults_and_defaults_encode_to_empty_arrays()
    {
        var rep = ProtoHelper.Deserialize<LoginRep>([])!;
        Assert.Equal(new LoginRep(), rep);
        Assert.Empty(ProtoHelper.Serialize(new LoginRep())!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Unregistered_ids_are_logged_as_unhandled(int id)
    {
        using var log = new LogCapture(thisThreadOnly: true);
        // The table is new and holds no handlers. Id 0 is a defined message, ServerPing, and is
        // still unhandled: what counts is a registration in this table, not a place in ID.
        new PacketHandlerFactory().Process((ushort)id, []);
        Assert.Contains($"[消息处理]消息未处理，消息ID = {id}", log.Texts);
    }

    [Fact]
    public void A_later_registration_replaces_the_earlier_handler()
    {
        var table = new PacketHandlerFactory();
        var first = new RecordingHandler(5);
        var second = new RecordingHandler(5);
        table.Register(first);
        table.Register(second);
        table.Process(5, [1]);
        Assert.Empty(first.Bodies);
        // Single also rules out a second call for the same packet.
        Assert.Single(second.Bodies);
    }

    [Fact]
    public void The_message_manager_registers_the_ping_reply_handler()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var table = new PacketHandlerFactory();
        // OnStart does the registering, so it has to run before Process. Success is read from the
        // absence of the log prefix that an unhandled id would produce.
        new MessageManager(table).OnStart();
        table.Process((ushort)ID.ClientPing, []);
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("[消息处理]"));
    }
}
