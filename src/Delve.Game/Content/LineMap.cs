namespace Delve.Game.Content;

/// <summary>Turns byte offsets of a UTF-8 file into 1-based lines and character columns.</summary>
internal sealed class LineMap
{
    // Characters are counted once, in blocks: a column is found from the nearest block start, not
    // from the start of its line, so a file of one long line costs no more than a printed one.
    private const int BlockShift = 8;

    private readonly byte[] bytes;
    private readonly List<int> lineStarts = [0];
    private readonly int[] charsBeforeBlock;

    public LineMap(byte[] bytes)
    {
        this.bytes = bytes;
        charsBeforeBlock = new int[(bytes.Length >> BlockShift) + 1];
        var chars = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            if ((i & ((1 << BlockShift) - 1)) == 0)
            {
                charsBeforeBlock[i >> BlockShift] = chars;
            }

            // Count characters, not bytes: continuation bytes of UTF-8 are 10xxxxxx.
            if ((bytes[i] & 0xC0) != 0x80)
            {
                chars++;
            }

            if (bytes[i] == (byte)'\n')
            {
                lineStarts.Add(i + 1);
            }
        }

        if ((bytes.Length & ((1 << BlockShift) - 1)) == 0)
        {
            charsBeforeBlock[bytes.Length >> BlockShift] = chars;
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
        return (line + 1, CharsBefore(offset) - CharsBefore(lineStarts[line]) + 1);
    }

    private int CharsBefore(int offset)
    {
        var block = offset >> BlockShift;
        var chars = charsBeforeBlock[block];
        for (var i = block << BlockShift; i < offset; i++)
        {
            if ((bytes[i] & 0xC0) != 0x80)
            {
                chars++;
            }
        }

        return chars;
    }
}
