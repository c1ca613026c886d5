using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Drevik.Net;

/// <summary>
/// IPv4 addresses as the messages carry them: a 32-bit value whose least significant byte is the first
/// octet, so 127.0.0.1 is 0x0100007F.
/// </summary>
public static class IPv4Wire
{
    public static IPAddress ToAddress(uint value)
    {
        Span<byte> octets = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(octets, value);
        return new IPAddress(octets);
    }

    /// <exception cref="ArgumentException"><paramref name="address"/> is no IPv4 address.</exception>
    public static uint FromAddress(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException($"{address} is not an IPv4 address", nameof(address));
        }

        Span<byte> octets = stackalloc byte[4];
        address.TryWriteBytes(octets, out _);
        return BinaryPrimitives.ReadUInt32LittleEndian(octets);
    }
}
