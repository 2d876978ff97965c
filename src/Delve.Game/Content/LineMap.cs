namespace Delve.Game.Content;

/// <summary>Turns byte offsets of a UTF-8 file into 1-based lines and character columns.</summary>
internal sealed class LineMap
{
    private readonly byte[] bytes;
    private readonly List<int> lineStarts = [0];

    public LineMap(byte[] bytes)
    {
        this.bytes = bytes;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                lineStarts.Add(i + 1);
            }
        }
    }

    public int OffsetOf(long zeroBasedLine, long bytePositionInLine)
    {
        var line = (int)Math.Clamp(zeroBasedLine, 0, lineStarts.Count - 1);
        return (int)Math.Min(bytes.Length, lineStarts[line] + bytePositionInLine);
    }

    public (int Line, int Column) Locate(int offset)
    {
        offset = Math.Clamp(offset, 0, bytes.Length);
        var index = lineStarts.BinarySearch(offset);
        var line = index >= 0 ? index : ~index - 1;
        var column = 1;
        for (var i = lineStarts[line]; i < offset; i++)
        {
            // Count characters, not bytes: continuation bytes of UTF-8 are 10xxxxxx.
            if ((bytes[i] & 0xC0) != 0x80)
            {
                column++;
            }
        }

        return (line + 1, column);
    }
}
