namespace Drevik.GameData.Tables;

internal enum ColumnShape
{
    Scalar,
    OptionalScalar,
    Array,
    Collection,
}
