namespace Amazons.Cli;

/// <summary>
/// Lines of a protocol stream with bounded memory: a line ends at LF only, CR characters are
/// removed (so a lone CR never splits a line in two), and a line longer than the limit is handed
/// on cut, marked, as soon as the limit is passed; the rest of it is skipped, never held.
/// </summary>
public sealed class LineReader(TextReader input, int maxLine)
{
    private readonly char[] _buffer = new char[4096];
    private readonly System.Text.StringBuilder _line = new();
    private int _pos, _length;
    private bool _skipping;

    public int MaxLine => maxLine;

    /// <summary>The next line; null at the end of the input (a last line without LF still counts).</summary>
    public string? ReadLine(out bool overlong)
    {
        overlong = false;
        _line.Clear();
        while (true)
        {
            if (_pos == _length)
            {
                _length = input.Read(_buffer, 0, _buffer.Length);
                _pos = 0;
                if (_length <= 0)
                {
                    _length = 0;
                    bool had = _line.Length > 0 && !_skipping;
                    _skipping = false;
                    return had ? _line.ToString() : null;
                }
            }
            char c = _buffer[_pos++];
            if (c == '\n')
            {
                if (_skipping)
                {
                    _skipping = false;
                    continue;
                }
                return _line.ToString();
            }
            if (c == '\r' || _skipping)
                continue;
            if (_line.Length == maxLine)
            {
                _skipping = true;
                overlong = true;
                return _line.ToString();
            }
            _line.Append(c);
        }
    }
}
