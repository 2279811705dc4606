/*
 * Turns styled runs into lines of positioned segments. Build cuts each run into stretches of
 * spaces and of other characters and feeds them to a LineBuilder. There a word and the spaces
 * before it stay pending until a space, a line break or the end of the input shows the word is
 * complete; only then does CommitWord choose between the current line and a wrap. EndLine turns
 * the collected pieces into a TextLine, and Finish must come last, since it commits what is still
 * pending.
 */
using System.Text;

namespace Quillon.Engine.Typesetting;

/// <summary>
/// Lays runs out in lines: breaks at line breaks, wraps at spaces when a word would pass the width, and
/// breaks a word that alone is wider than the line. Spaces at a wrap are dropped.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Build(IReadOnlyList<TextRun> runs, IFontMetrics metrics, float maxWidth, float baseSize)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(metrics);
        // A width of zero or less, or NaN, turns wrapping off.
        var builder = new LineBuilder(metrics, maxWidth > 0 ? maxWidth : float.PositiveInfinity, baseSize);
        foreach (var run in runs)
        {
            int i = 0;
            var text = run.Text;
            while (i < text.Length)
            {
                char c = text[i];
                // Dropped, so "\r\n" makes one break; it cuts the piece but not the word, as
                // "a\rb" is still wrapped whole.
                if (c == '\r')
                {
                    i++;
                    continue;
                }
                if (c == '\n')
                {
                    builder.Break();
                    i++;
                    continue;
                }
                int start = i;
                bool space = c == ' ' || c == '\t';
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && ((text[i] == ' ' || text[i] == '\t') == space)) i++;
                var piece = text.Substring(start, i - start);
                if (space) builder.AddSpaces(piece, run);
                else builder.AddWordPart(piece, run);
            }
        }
        return builder.Finish();
    }

    private sealed class LineBuilder
    {
        private readonly IFontMetrics _metrics;
        private readonly float _maxWidth;
        private readonly float _baseSize;
        private readonly List<TextLine> _lines = new();
        private readonly List<Piece> _line = new();
        private readonly List<Piece> _word = new();
        private readonly List<Piece> _spaces = new();

        public LineBuilder(IFontMetrics metrics, float maxWidth, float baseSize)
        {
            _metrics = metrics;
            _maxWidth = maxWidth;
            _baseSize = baseSize;
        }

        public void AddSpaces(string spaces, TextRun run)
        {
            // The pending word must go in first, because _spaces holds what stands before it.
            CommitWord();
            _spaces.Add(new Piece(spaces, run, Measure(spaces, run)));
        }

        public void AddWordPart(string part, TextRun run)
        {
            // Nothing is committed here: the word may go on in the next run, and its parts must
            // wrap together.
            _word.Add(new Piece(part, run, Measure(part, run)));
        }

        public void Break()
        {
            CommitWord();
            EndLine();
            // Spaces with no word after them are still pending here and would otherwise indent the
            // next line.
            _spaces.Clear();
        }

        public TextLayoutResult Finish()
        {
            CommitWord();
            // Runs even with nothing collected, so empty input gives one blank line and a final
            // "\n" adds one.
            EndLine();
            float width = 0, height = 0;
            foreach (var l in _lines)
            {
                width = MathF.Max(width, l.Width);
                height += l.Height;
            }
            return new TextLayoutResult(_lines, width, height);
        }

        private void CommitWord()
        {
            if (_word.Count == 0) return;
            float wordWidth = _word.Sum(p => p.Width);
            float spacesWidth = _spaces.Sum(p => p.Width);
            float lineWidth = LineWidth();
            // With a limit of 100, a line of 60, spaces of 5 and a word of 40 make 105, so the
            // word wraps. An empty line never wraps, which keeps leading spaces. The 0.001 absorbs
            // float rounding.
            if (_line.Count > 0 && lineWidth + spacesWidth + wordWidth > _maxWidth + 0.001f)
            {
                EndLine();
                _spaces.Clear();
                lineWidth = 0;
            }
            _line.AddRange(_spaces);
            _spaces.Clear();
            if (wordWidth > _maxWidth + 0.001f)
            {
                // A word wider than the line goes in character by character.
                foreach (var p in _word)
                {
                    foreach (var ch in p.Text)
                    {
                        var s = ch.ToString();
                        float w = Measure(s, p.Run);
                        // At 4 per character and a limit of 10, "abcde" becomes "ab", "cd", "e".
                        // The count check lets a character wider than the line still be placed.
                        if (_line.Count > 0 && LineWidth() + w > _maxWidth + 0.001f) EndLine();
                        _line.Add(new Piece(s, p.Run, w));
                    }
                }
            }
            else
            {
                _line.AddRange(_word);
            }
            _word.Clear();
        }

        private float LineWidth() => _line.Sum(p => p.Width);

        private void EndLine()
        {
            // Trailing spaces take no room.
            int end = _line.Count;
            while (end > 0 && _line[end - 1].Text.Trim().Length == 0) end--;
            var segments = new List<TextSegment>();
            float x = 0, maxSize = 0;
            var text = new StringBuilder();
            for (int i = 0; i < end; i++)
            {
                var p = _line[i];
                maxSize = MathF.Max(maxSize, p.Run.Size);
                if (segments.Count > 0)
                {
                    var last = segments[^1];
                    // Neighbours with the same look merge into one segment that keeps the first
                    // one's X: widths 20, 5 and 20 give 45.
                    if (last.Color == p.Run.Color && last.Size == p.Run.Size && last.Bold == p.Run.Bold && last.Italic == p.Run.Italic)
                    {
                        segments[^1] = last with { Text = last.Text + p.Text, Width = last.Width + p.Width };
                        x += p.Width;
                        continue;
                    }
                }
                segments.Add(new TextSegment(p.Text, p.Run.Color, p.Run.Size, p.Run.Bold, p.Run.Italic, x, p.Width));
                x += p.Width;
            }
            // A blank line has no piece to take a size from, so the base size gives its height.
            if (maxSize == 0) maxSize = _baseSize;
            _lines.Add(new TextLine(segments, x, _metrics.LineHeight(maxSize)));
            _line.Clear();
        }

        /// <summary>
        /// Italic is not passed on, so it does not change widths.
        /// </summary>
        private float Measure(string text, TextRun run) => _metrics.MeasureWidth(text, run.Size, run.Bold);

        private readonly record struct Piece(string Text, TextRun Run, float Width);
    }
}
