using System.Net;
using System.Net.Sockets;
using Drevik.Net;

namespace Drevik.Server.Sessions;

/// <summary>
/// How many accounts each address may ask for: <c>perHour</c> at once, then one more each time that share
/// of an hour has passed. Refused attempts count too: every attempt costs the server a key check.
/// </summary>
/// <remarks>
/// An IPv6 address counts by its /64 network, which one machine is usually handed whole. The table is
/// bounded: addresses whose quota has grown back in full are forgotten when it fills, and while it is full
/// of addresses still paying back, new ones are refused. The unspecified address is not limited: the endpoint
/// gives it to every peer of the WebSocket bridge, whose real addresses it does not know, and one quota for all
/// of them would let one stranger lock every bridge player out.
/// </remarks>
public sealed class AccountQuota(int perHour, IClock clock)
{
    /// <summary>Addresses remembered at most.</summary>
    public const int MaxAddresses = 16384;

    private readonly double m_perHour = perHour;
    private readonly IClock m_clock = clock;
    private readonly Dictionary<IPAddress, Bucket> m_buckets = [];

    /// <summary>Uses up one attempt of <paramref name="address"/>; false when it has none left.</summary>
    public bool TryTake(IPAddress address)
    {
        if (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any))
        {
            return true;
        }

        IPAddress key = Key(address);
        NanoTime now = m_clock.Now;
        if (!m_buckets.TryGetValue(key, out Bucket bucket))
        {
            if (m_buckets.Count >= MaxAddresses && !ForgetRefilled(now))
            {
                return false;
            }

            bucket = new Bucket(m_perHour, now);
        }

        double tokens = Refilled(bucket, now);
        if (tokens < 1)
        {
            return false;
        }

        m_buckets[key] = new Bucket(tokens - 1, now);
        return true;
    }

    private double Refilled(Bucket bucket, NanoTime now) =>
        Math.Min(m_perHour, bucket.Tokens + (now - bucket.At).AsSeconds * m_perHour / 3600);

    private bool ForgetRefilled(NanoTime now)
    {
        foreach ((IPAddress address, Bucket bucket) in m_buckets)
        {
            if (Refilled(bucket, now) >= m_perHour)
            {
                m_buckets.Remove(address);
            }
        }

        return m_buckets.Count < MaxAddresses;
    }

    private static IPAddress Key(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address;
        }

        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    private readonly record struct Bucket(double Tokens, NanoTime At);
}
