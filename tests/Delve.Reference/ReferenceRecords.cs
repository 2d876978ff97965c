#pragma warning disable SYSLIB0011 // The reference serializer is obsolete; it is here only to check our saves against it.

using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

/// <summary>The save records as the platform's reference serializer sees them: same names, no namespace.</summary>
[Serializable]
public sealed class SaveData
{
    public int activeHeroId;
    public int activeDungeonId;
    public int totalPlayedTime;
    public SCurrency currency;
    public SHero[]? heroes;
    public SDungeon[]? finishedDungeons;
}

[Serializable]
public struct SCurrency
{
    public int coin;
    public int gem;
}

[Serializable]
public struct SHero
{
    public int id;
    public int level;
    public float xp;
    public SItem[]? craftedItems;
}

[Serializable]
public struct SItem
{
    public int id;
    public int rank;
    public bool equipped;
}

[Serializable]
public struct SDungeon
{
    public int id;
}

/// <summary>Another class, to stand at the root of a file that is no save.</summary>
[Serializable]
public sealed class PlayerPrefs
{
    public int volume;
}

/// <summary>The reference serializer, reading any library name as this assembly.</summary>
public static class ReferenceSerializer
{
    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return new BinaryFormatter { Binder = new AnyLibrary() }.Deserialize(stream);
    }

    private sealed class AnyLibrary : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeof(ReferenceSerializer).Assembly.GetType(typeName, throwOnError: true);
    }
}
