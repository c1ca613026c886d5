namespace Drevik.Protocol.Map;

/// <summary>Shape of a volume.</summary>
public enum ColliderType
{
    Capsule = 1,
    Box = 2,
}
