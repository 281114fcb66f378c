/*
 * Finds characters in source literals for which a font has no glyph. ReadCmap turns a font file
 * into a set of code points, and MissingCharacters checks the literals under src/ against it.
 * LiteralScanner supplies those literals by recursion: Code skips comments and directives up to a
 * quote, Literal picks a body reader for the kind of string, and a body reader goes back to Code
 * for an interpolation hole. All of them move one shared position, so a scanner serves one text,
 * read once from its start.
 */
using System.Buffers.Binary;
using System.Text;

namespace Peregon.Tests.Shared;

/// <summary>
/// Checks that the shipped font can draw every character the game's code puts on screen:
/// a small cmap reader for OpenType/TrueType files and a scanner that pulls the characters
/// out of the string and char literals of the C# sources.
/// </summary>
public static class FontCoverage
{
    public const string RepoRootVariable = "PEREGON_REPO_ROOT";

    /// <summary>
    /// The repository root: <c>PEREGON_REPO_ROOT</c> if set, else the first folder up from the
    /// test binaries that holds the solution file or <c>.git</c>.
    /// </summary>
    public static string RepoRoot()
    {
        var fromEnv = Environment.GetEnvironmentVariable(RepoRootVariable);
        if (!string.IsNullOrEmpty(fromEnv))
            return Path.GetFullPath(fromEnv);

        // Climbs from the binaries' folder and stops at the nearest match; Parent is null above
        // the drive root, which ends the loop and leads to the exception. A .git file counts as
        // well as a folder, because git worktrees and submodules have a file there.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Peregon.sln"))
                || File.Exists(Path.Combine(dir.FullName, "Peregon.slnx"))
                || Directory.Exists(Path.Combine(dir.FullName, ".git"))
                || File.Exists(Path.Combine(dir.FullName, ".git")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException(
            $"No repository root above {AppContext.BaseDirectory}; set {RepoRootVariable}.");
    }

    /// <summary>The code points that the font's cmap maps to a real glyph (format 4 and 12 subtables).</summary>
    public static HashSet<int> ReadCmap(string fontPath)
    {
        var data = File.ReadAllBytes(fontPath);
        int fontStart = 0;
        if (Tag(data, 0) == "ttcf")
            fontStart = (int)U32(data, 12); // first face of a collection

        // Accepts the TrueType version number or the tags OTTO and true. All numbers in the file
        // are big-endian, hence the U16 and U32 helpers.
        uint version = U32(data, fontStart);
        if (version != 0x00010000 && Tag(data, fontStart) is not ("OTTO" or "true"))
            throw new InvalidDataException($"{fontPath}: not an OpenType/TrueType font");

        int numTables = U16(data, fontStart + 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The table directory starts after a 12-byte header and has 16 bytes per record, with
            // the table's offset at byte 8. That offset counts from the start of the file, even
            // inside a collection, so fontStart is not added to it.
            int record = fontStart + 12 + 16 * i;
            if (Tag(data, record) == "cmap")
            {
                cmap = (int)U32(data, record + 8);
                break;
            }
        }
        if (cmap < 0)
            throw new InvalidDataException($"{fontPath}: no cmap table");

        // Subtables are merged: a code point counts as covered if at least one Unicode subtable of
        // format 4 or 12 maps it, and the set absorbs repeats.
        var result = new HashSet<int>();
        int numSubtables = U16(data, cmap + 2);
        for (int i = 0; i < numSubtables; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(data, record);
            int encoding = U16(data, record + 2);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the Basic
            // Multilingual Plane and 10 the full range. Other encodings number characters
            // differently, so their codes must not enter the set.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            // Unlike a table's offset, a subtable's offset counts from the start of the cmap
            // table.
            int sub = cmap + (int)U32(data, record + 4);
            switch (U16(data, sub))
            {
                case 4: ReadFormat4(data, sub, result); break;
                case 12: ReadFormat12(data, sub, result); break;
            }
        }
        return result;
    }

    private static void ReadFormat4(byte[] data, int sub, HashSet<int> result)
    {
        // The header stores twice the segment count. Four parallel arrays of 16-bit values follow:
        // ends, starts, deltas and range offsets, with two padding bytes after the ends.
        int segCount = U16(data, sub + 6) / 2;
        int ends = sub + 14;
        int starts = ends + 2 * segCount + 2; // skips reservedPad
        int deltas = starts + 2 * segCount;
        int rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + 2 * s);
            int start = U16(data, starts + 2 * s);
            int delta = U16(data, deltas + 2 * s);
            int rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(data, rangeOffsetAt);
            // The format closes with a segment for 0xFFFF that marks the end and is no character,
            // so that code is left out.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta is added modulo 65536, which lets it act as a negative number:
                    // 0x41 with delta 0xFFC5 gives 0x10006, cut to glyph 6.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // idRangeOffset counts bytes from its own position into glyphIdArray.
                    glyph = U16(data, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    // Zero in the glyph array means no glyph, so it must be tested before the
                    // delta is added; otherwise a missing character would turn into a nonzero
                    // glyph and count as covered.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    result.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] data, int sub, HashSet<int> result)
    {
        uint groups = U32(data, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            // Groups start after a 16-byte header and take 12 bytes each: first code, last code,
            // first glyph.
            int group = sub + 16 + (int)(12 * g);
            uint start = U32(data, group);
            uint end = U32(data, group + 4);
            uint startGlyph = U32(data, group + 8);
            // The cap at 0x10FFFF, the last Unicode code point, also ends the loop when end is
            // 0xFFFFFFFF, where c <= end alone would stay true as c wraps round to zero.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyphs rise in step with the codes, and glyph 0 is the missing glyph. A group
                // from 0x41 with startGlyph 0 thus leaves out 0x41 but adds 0x42 as glyph 1.
                if (startGlyph + (c - start) != 0)
                    result.Add((int)c);
            }
        }
    }

    private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
    private static string Tag(byte[] data, int at) => Encoding.ASCII.GetString(data, at, 4);

    /// <summary>
    /// Every non-ASCII character in a string or char literal of a <c>*.cs</c> file under
    /// <c>src/</c> (bin and obj left out) that <paramref name="cmap"/> lacks. Comments are skipped;
    /// escapes (<c>\u</c>, <c>\U</c>, <c>\x</c>) count as the character they stand for.
    /// </summary>
    public static IEnumerable<(string file, int line, int codePoint)> MissingCharacters(
        string repoRoot, HashSet<int> cmap)
    {
        var srcDir = Path.Combine(repoRoot, "src");
        // The bin and obj test looks at the path below src only, so a checkout that itself lies
        // under a folder named obj is still scanned. Ordinal sorting keeps the order of reports
        // the same under every culture.
        var files = Directory.EnumerateFiles(srcDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(srcDir, f).Split(Path.DirectorySeparatorChar)
                .Any(part => part is "bin" or "obj"))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(repoRoot, file).Replace('\\', '/');
            // Each occurrence is reported, so a character used twice yields two entries. The
            // method is an iterator: files are read only as the caller enumerates.
            foreach (var (line, codePoint) in LiteralCharacters(File.ReadAllText(file)))
            {
                if (codePoint > 0x7F && !cmap.Contains(codePoint))
                    yield return (relative, line, codePoint);
            }
        }
    }

    /// <summary>The characters inside the literals of one C# source text, with their 1-based line.</summary>
    public static List<(int line, int codePoint)> LiteralCharacters(string source)
    {
        // The result holds non-ASCII characters only, since AddCodePoint drops the rest.
        var scanner = new LiteralScanner(source);
        scanner.Code(stopAtBrace: false);
        return scanner.Result;
    }

    private sealed class LiteralScanner(string text)
    {
        private int _pos;
        private int _line = 1;
        /// <summary>
        /// A high surrogate waiting for its low half, or -1 for none; the line kept beside it is
        /// the one reported for the joined pair.
        /// </summary>
        private int _pendingHigh = -1;
        private int _pendingHighLine;

        public List<(int line, int codePoint)> Result { get; } = new();

        /// <summary>
        /// Gives '\0' past the end, so lookahead needs no bounds check of its own.
        /// </summary>
        private char Peek(int ahead = 0) => _pos + ahead < text.Length ? text[_pos + ahead] : '\0';

        /// <summary>
        /// Moves on by one character and counts lines. Code that changes _pos directly bypasses the
        /// count, so it may only jump over characters known not to be newlines, such as quotes,
        /// braces and comment marks. It must not be called at the end of the text.
        /// </summary>
        private char Next()
        {
            char c = text[_pos++];
            if (c == '\n')
                _line++;
            return c;
        }

        private bool AtEnd => _pos >= text.Length;

        // Code outside literals; inside an interpolation hole it ends at the matching '}'.
        public void Code(bool stopAtBrace)
        {
            // Counts braces opened by the code itself, so that they don't end a hole early. In
            // $"{new { A = 1 }}" the inner brace raises depth to 1, its partner lowers it to 0,
            // and the next one closes the hole.
            int depth = 0;
            while (!AtEnd)
            {
                char c = Peek();
                if (c == '/' && Peek(1) == '/')
                {
                    while (!AtEnd && Peek() != '\n')
                        Next();
                }
                else if (c == '/' && Peek(1) == '*')
                {
                    _pos += 2;
                    while (!AtEnd && !(Peek() == '*' && Peek(1) == '/'))
                        Next();
                    // An unterminated comment leaves _pos at the end already; the Min keeps it
                    // from passing the text's length.
                    _pos = Math.Min(_pos + 2, text.Length);
                }
                else if (c == '#' && AtLineStart())
                {
                    // #region, #error ... may hold free text such as apostrophes
                    while (!AtEnd && Peek() != '\n')
                        Next();
                }
                else if (c == '"' || c == '\'' || ((c == '@' || c == '$') && StringPrefixLength() > 0))
                {
                    Literal();
                }
                else if (c == '{')
                {
                    depth++;
                    Next();
                }
                else if (c == '}')
                {
                    if (stopAtBrace && depth == 0)
                    {
                        Next();
                        return;
                    }
                    depth--;
                    Next();
                }
                else
                {
                    Next();
                }
            }
        }

        /// <summary>
        /// True if only whitespace stands between the previous newline and _pos, as a directive may
        /// be indented.
        /// </summary>
        private bool AtLineStart()
        {
            for (int i = _pos - 1; i >= 0 && text[i] != '\n'; i--)
            {
                if (!char.IsWhiteSpace(text[i]))
                    return false;
            }
            return true;
        }

        // Length of a run of '@'/'$' that opens a string here, or 0.
        private int StringPrefixLength()
        {
            int n = 0;
            while (Peek(n) is '@' or '$')
                n++;
            return Peek(n) == '"' ? n : 0;
        }

        /// <summary>
        /// Reads one literal from its prefix to its closing mark. The surrogate is flushed on the
        /// way out so that a lone half cannot join with one from the next literal.
        /// </summary>
        private void Literal()
        {
            int prefix = StringPrefixLength();
            string marks = text.Substring(_pos, prefix);
            _pos += prefix;
            bool verbatim = marks.Contains('@');
            int dollars = marks.Count(m => m == '$');

            if (Peek() == '\'')
            {
                Next();
                RegularBody('\'', interpolated: false);
                FlushSurrogate();
                return;
            }

            // An empty string shows two quotes here and takes the branch below: Next passes the
            // first, and the body reader returns at the second.
            int quotes = 0;
            while (Peek(quotes) == '"')
                quotes++;
            if (quotes >= 3)
            {
                _pos += quotes;
                RawBody(quotes, dollars);
            }
            else
            {
                Next();
                if (verbatim)
                    VerbatimBody(dollars > 0);
                else
                    RegularBody('"', dollars > 0);
            }
            FlushSurrogate();
        }

        private void RegularBody(char close, bool interpolated)
        {
            while (!AtEnd)
            {
                int line = _line;
                char c = Next();
                // A newline ends the literal too, so an unclosed quote spoils no more than its own
                // line.
                if (c == close || c == '\n')
                    return;
                if (interpolated && c == '{')
                {
                    // A doubled brace is one literal brace. A single one opens a hole, whose code
                    // may hold further literals; Code returns just after the closing brace, and
                    // the text goes on from there.
                    if (Peek() == '{') { Next(); Emit('{', line); }
                    else Code(stopAtBrace: true);
                    continue;
                }
                if (interpolated && c == '}' && Peek() == '}')
                {
                    Next();
                    Emit('}', line);
                    continue;
                }
                // The escape must be taken whole here, or the quote in \" would be read as the end
                // of the literal.
                if (c == '\\' && !AtEnd)
                {
                    Escape(line);
                    continue;
                }
                Emit(c, line);
            }
        }

        private void VerbatimBody(bool interpolated)
        {
            while (!AtEnd)
            {
                int line = _line;
                char c = Next();
                if (c == '"')
                {
                    // A doubled quote stands for one and the text goes on; a single one ends it.
                    // Backslashes have no branch here because they are plain text in verbatim
                    // strings.
                    if (Peek() != '"')
                        return;
                    Next();
                }
                else if (interpolated && c == '{')
                {
                    if (Peek() == '{') Next();
                    else { Code(stopAtBrace: true); continue; }
                }
                else if (interpolated && c == '}' && Peek() == '}')
                {
                    Next();
                }
                Emit(c, line);
            }
        }

        // """...""" (optionally $-prefixed; then a run of as many '{' as there are '$' opens a hole).
        private void RawBody(int quotes, int dollars)
        {
            string closing = new('"', quotes);
            while (!AtEnd)
            {
                if (string.CompareOrdinal(text, _pos, closing, 0, quotes) == 0)
                {
                    _pos += quotes;
                    return;
                }
                if (dollars > 0 && Peek() == '{')
                {
                    int run = 0;
                    while (Peek(run) == '{')
                        run++;
                    if (run >= dollars)
                    {
                        // With more braces than dollars, the extra ones in front are text. For $$
                        // and {{{x}}}, one brace is emitted and two open the hole; at the end Code
                        // takes one closing brace, the loop below a second, and the third is read
                        // as text.
                        for (int i = 0; i < run - dollars; i++)
                            Emit(Next(), _line);
                        _pos += dollars;
                        Code(stopAtBrace: true);
                        // A hole opened by n braces closes with n; Code consumed the first.
                        for (int i = 1; i < dollars && Peek() == '}'; i++)
                            Next();
                        continue;
                    }
                }
                int line = _line;
                Emit(Next(), line);
            }
        }

        private void Escape(int line)
        {
            char kind = Next();
            // The most hex digits each escape may take. The loop below stops sooner at a character
            // that is not a hex digit, as \x allows one to four.
            int digits = kind switch { 'u' => 4, 'U' => 8, 'x' => 4, _ => 0 };
            if (digits == 0)
            {
                Emit(kind, line); // \n, \t, \", \\ ... are all ASCII; the char itself is enough
                return;
            }
            int value = 0, read = 0;
            while (read < digits && Uri.IsHexDigit(Peek()))
            {
                value = value * 16 + Convert.ToInt32(Next().ToString(), 16);
                read++;
            }
            if (kind == 'U' && value > 0xFFFF)
                AddCodePoint(value, line);
            else
                Emit((char)value, line);
        }

        // Collects UTF-16 units, joining surrogate pairs into one code point.
        private void Emit(char c, int line)
        {
            // A second high surrogate in a row first flushes the one that waits, which is then
            // recorded on its own.
            if (char.IsHighSurrogate(c))
            {
                FlushSurrogate();
                _pendingHigh = c;
                _pendingHighLine = line;
                return;
            }
            if (char.IsLowSurrogate(c) && _pendingHigh >= 0)
            {
                AddCodePoint(char.ConvertToUtf32((char)_pendingHigh, c), _pendingHighLine);
                _pendingHigh = -1;
                return;
            }
            FlushSurrogate();
            AddCodePoint(c, line);
        }

        private void FlushSurrogate()
        {
            if (_pendingHigh >= 0)
                AddCodePoint(_pendingHigh, _pendingHighLine);
            _pendingHigh = -1;
        }

        private void AddCodePoint(int codePoint, int line)
        {
            if (codePoint > 0x7F)
                Result.Add((line, codePoint));
        }
    }
}
