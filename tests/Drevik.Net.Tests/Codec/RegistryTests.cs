namespace Drevik.Net.Tests.Codec;

public class RegistryTests
{
    [Fact]
    public void RegisterType_SameTypeTwice_ReturnsFirstEntry()
    {
        var codec = new RecordingBase();

        ParserEntry first = codec.RegisterType<TextMessage>();
        ParserEntry second = codec.RegisterType<TextMessage>();

        Assert.Same(first, second);
        Assert.Equal(0x0101, first.Opcode);
        Assert.Equal(typeof(TextMessage), first.Type);
    }

    [Fact]
    public void RegisterType_OnAnotherCodec_SharesTheEntry()
    {
        ParserEntry first = new RecordingBase().RegisterType<TextMessage>();

        Assert.Same(first, new RecordingBase().RegisterType<TextMessage>());
    }

    [Theory]
    [InlineData((ushort)0x0200, (ushort)0x0201)]
    [InlineData((ushort)0x0201, (ushort)0x0200)]
    public void RegisterType_OneTypeUnderOtherOpcodesOnTwoCodecs_EachFramesWithItsOwn(ushort firstOpcode, ushort secondOpcode)
    {
        var first = new RecordingBase();
        var second = new RecordingBase();
        first.RegisterType<OtherMessage>(firstOpcode);
        second.RegisterType<OtherMessage>(secondOpcode);

        byte[] framed = Framing.Frame(second, new OtherMessage { Value = 7 });

        Assert.Equal(new byte[] { (byte)(secondOpcode >> 8), (byte)secondOpcode, 0x08, 0x07 }, framed);
        Assert.Equal(firstOpcode, first.FindParser(typeof(OtherMessage))!.Opcode);
    }

    [Fact]
    public void RegisterType_OpcodeTakenByAnotherType_FailsInItsOwnWords()
    {
        var codec = new RecordingBase();
        codec.RegisterType<TextMessage>();

        var error = Assert.Throws<InvalidOperationException>(() => codec.RegisterType<OtherMessage>(0x0101));

        // The message prints the opcode in decimal: 0x0101 is 257.
        Assert.Equal(
            "Can not register opcode '257' for 'Drevik.Net.Tests.Codec.OtherMessage' because it is already registered for 'Drevik.Net.Tests.Codec.TextMessage'",
            error.Message);
        Assert.Null(codec.FindParser(typeof(OtherMessage)));
    }

    [Fact]
    public void RegisterType_TypeUnderSecondOpcode_FailsAndLeavesRegistryUnchanged()
    {
        var codec = new RecordingBase();
        codec.RegisterType<OtherMessage>(0x0200);

        Assert.Throws<InvalidOperationException>(() => codec.RegisterType<OtherMessage>(0x0201));

        // Both lookups are checked, since a half-done registration could leave 0x0201 pointing at
        // the type.
        Assert.Null(codec.FindParser(0x0201));
        Assert.Equal(0x0200, codec.FindParser(typeof(OtherMessage))!.Opcode);
    }

    [Fact]
    public void RegisterType_NoFactoryForType_FailsInItsOwnWords()
    {
        var codec = new RecordingBase();

        var error = Assert.Throws<InvalidOperationException>(() => codec.RegisterType<PlainMessage>());

        Assert.Equal("Unable to find IParserFactory to register type Drevik.Net.Tests.Codec.PlainMessage", error.Message);
    }

    [Fact]
    public void RegisterType_NoOpcodeGivenNorDeclared_Fails()
    {
        var codec = new RecordingBase();

        Assert.Throws<InvalidOperationException>(() => codec.RegisterType<OtherMessage>());
    }

    [Fact]
    public void RegisterType_CustomWithoutItsFunctions_Fails()
    {
        var codec = new RecordingBase();

        var error = Assert.Throws<InvalidOperationException>(() => codec.RegisterType<BrokenCustomMessage>(0x0300));

        Assert.Contains("GetSerialize", error.Message);
    }

    [Fact]
    public void RegisterType_ContractAndCustom_UsesContract()
    {
        var codec = new RecordingBase();
        codec.RegisterType<BothKindsMessage>();

        // After the opcode, 0x08 0x07 is protobuf for field 1 as a varint of 7, which shows that
        // the contract encoder was chosen.
        byte[] framed = Framing.Frame(codec, new BothKindsMessage { Value = 7 });

        Assert.Equal(new byte[] { 0x01, 0x03, 0x08, 0x07 }, framed);
    }

    [Fact]
    public void RegisterParser_AddedFactoryIsAskedAfterTheBuiltIns()
    {
        var codec = new RecordingBase();
        // Without this factory PlainMessage cannot be registered; with it the type's declared
        // opcode 0x0105 is used.
        codec.RegisterParser<PlainFactory>();

        ParserEntry entry = codec.RegisterType<PlainMessage>();

        Assert.Equal(0x0105, entry.Opcode);
        Assert.Equal(new byte[] { 0x01, 0x05, 0xAA }, Framing.Frame(codec, new PlainMessage()));
    }

    [Fact]
    public void RegisterTypesInAssembly_TakesDeclaredOpcodesAndSkipsDebugMessages()
    {
        var codec = new RecordingBase();
        // PlainMessage declares an opcode, but no built-in factory accepts it, so this factory is
        // added before the scan.
        codec.RegisterParser<PlainFactory>();

        codec.RegisterTypesInAssembly(typeof(RegistryTests).Assembly);

        Assert.Equal(typeof(EmptyMessage), codec.FindParser(0x1234)!.Type);
        Assert.Equal(typeof(ShoutMessage), codec.FindParser(0x0102)!.Type);
        Assert.Null(codec.FindParser(typeof(DebugOnlyMessage)));
        // OtherMessage declares no opcode, so a scan has nothing to register it under.
        Assert.Null(codec.FindParser(typeof(OtherMessage)));
    }

    /// <summary>
    /// Sending fails by exception to the caller, unlike receiving, where errors are logged.
    /// </summary>
    [Fact]
    public void SerializePacket_UnregisteredType_FailsToTheSender()
    {
        var codec = new RecordingBase();

        Assert.Throws<InvalidOperationException>(() => Framing.Frame(codec, new TextMessage()));
    }

    [Fact]
    public void SerializePacket_EmptyBody_IsJustTheOpcodeHighByteFirst()
    {
        var codec = new RecordingBase();
        codec.RegisterType<EmptyMessage>();

        Assert.Equal(new byte[] { 0x12, 0x34 }, Framing.Frame(codec, new EmptyMessage()));
    }

    [Fact]
    public void SerializePacket_CustomType_UsesItsOwnEncoding()
    {
        var codec = new RecordingBase();
        codec.RegisterType<ShoutMessage>();

        // The type's own encoder writes upper case, so HI instead of hi proves that it was used.
        Assert.Equal(new byte[] { 0x01, 0x02, (byte)'H', (byte)'I' }, Framing.Frame(codec, new ShoutMessage { Text = "hi" }));
    }

    private sealed class PlainFactory : IParserFactory
    {
        /// <summary>
        /// Returns null for types it does not handle, which tells the registry that this factory
        /// has no entry to offer. The encoder must call Advance after filling the span, or the byte
        /// would not count as written. The decoder ignores its input.
        /// </summary>
        public ParserEntry? CreateParser<T>(ushort opcode) =>
            typeof(T) == typeof(PlainMessage)
                ? new ParserEntry(opcode, typeof(T), (sink, _) => { sink.GetSpan(1)[0] = 0xAA; sink.Advance(1); }, _ => new PlainMessage())
                : null;
    }
}
