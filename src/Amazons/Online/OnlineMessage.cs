using System.Globalization;
using System.Text;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Online;

/// <summary>What a message between the two ends of an online match says.</summary>
public enum MessageKind
{
    /// <summary>Joiner to host: version, join code, the match number and the record it holds.</summary>
    Hello,
    /// <summary>Host to joiner: version, the match settings, the match number and the record it holds.</summary>
    Welcome,
    /// <summary>Host to joiner: the join is refused (a reason word follows).</summary>
    Refuse,
    Turn,
    TakebackAsk,
    TakebackYes,
    TakebackNo,
    Resign,
    RematchAsk,
    RematchYes,
    RematchNo,
    /// <summary>The waiting side says the mover's clock has run out.</summary>
    Claim,
    ClaimYes,
    ClaimNo,
    Chat,
    /// <summary>One end found a fault in the other's turn and paused the match.</summary>
    Pause,
    /// <summary>This end is ready to go on after a pause; the match goes on once both are.</summary>
    Resume,
    /// <summary>Joiner to host: the welcome arrived, with its secret.</summary>
    Ready,
    /// <summary>The receiver of a turn charged it more than its mover's figure: what it charged, for the mover to settle.</summary>
    Charged,
}

/// <summary>One turn of an online record with the milliseconds its mover was charged.</summary>
public readonly record struct TimedTurn(RecordedTurn Turn, int Ms)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Turn}@{Ms}");

    /// <summary>Reads "c1-c9/b8@1500".</summary>
    public static bool TryParse(string text, out TimedTurn turn)
    {
        turn = default;
        int at = text.IndexOf('@');
        if (at < 0 || !Notation.TryParseTurn(text[..at], out var from, out var to, out var arrow, out _) || !OnlineMessage.TryNumber(text[(at + 1)..], 0, OnlineMessage.MaxMs, out int ms))
            return false;
        turn = new TimedTurn(new RecordedTurn(from, to, arrow), ms);
        return true;
    }
}

/// <summary>
/// One message. Only the fields its kind uses are meaningful. On the wire a message is one line of
/// printable ASCII words separated by single spaces (a chat line may hold any printable text),
/// at most <see cref="OnlineMessage.MaxBytes"/> bytes of UTF-8.
/// </summary>
public sealed class OnlineMessage
{
    public const int Version = 3;
    /// <summary>Big enough for a greeting with the whole record of the largest board; anything longer is hostile.</summary>
    public static readonly int MaxBytes = MaxBytesFor(16);
    public const int MaxChat = 200;
    /// <summary>A turn's time is at most a day; a number past it is refused, not clamped.</summary>
    public const int MaxMs = 86_400_000;

    public MessageKind Kind;
    public int ProtocolVersion;
    public string Code = "";
    public int Game;
    public int Seq;
    public RecordedTurn Turn;
    public string Hash = "";
    public int Ms;
    /// <summary>In a greeting: how the match ended beyond the board, if it did.</summary>
    public OnlineEnd End;
    public OnlineSettings Settings = new();
    public List<TimedTurn> Record = new();
    /// <summary>A refusal's or a pause's reason word, or the chat line.</summary>
    public string Text = "";
    /// <summary>In a greeting: the rejoin secret the host gave the joiner; empty before the first.</summary>
    public string Secret = "";
    /// <summary>In a greeting: the record's length when this end asked to take back and had no answer; -1 for none.</summary>
    public int TakebackAt = -1;
    /// <summary>In a greeting: how long ago this end granted a takeback its asker may not have heard of, in milliseconds; -1 for none.</summary>
    public int GrantedMs = -1;

    private static readonly (MessageKind kind, string word)[] Words =
    {
        (MessageKind.Hello, "hello"), (MessageKind.Welcome, "welcome"), (MessageKind.Refuse, "refuse"),
        (MessageKind.Turn, "turn"), (MessageKind.TakebackAsk, "takeback"), (MessageKind.TakebackYes, "takeback-yes"),
        (MessageKind.TakebackNo, "takeback-no"), (MessageKind.Resign, "resign"), (MessageKind.RematchAsk, "rematch"),
        (MessageKind.RematchYes, "rematch-yes"), (MessageKind.RematchNo, "rematch-no"), (MessageKind.Claim, "claim"),
        (MessageKind.ClaimYes, "claim-yes"), (MessageKind.ClaimNo, "claim-no"), (MessageKind.Chat, "chat"),
        (MessageKind.Pause, "pause"), (MessageKind.Resume, "resume"), (MessageKind.Ready, "ready"),
        (MessageKind.Charged, "charged"),
    };

    /// <summary>Reason words of a refusal or a pause: the receiver shows its own text for each, never the peer's.</summary>
    public static readonly string[] Reasons = { "version", "code", "busy", "joined", "illegal", "hash", "order", "replay", "records", "clock" };

    /// <summary>
    /// The longest greeting a board allows: every square but the queens' holds at most one arrow, so
    /// a record has at most that many turns of at most 22 characters ("p16-p10/a16@86400000" and a space).
    /// </summary>
    public static int MaxBytesFor(int width) => 160 + (width * width - 8) * 22;

    /// <summary>The rejoin secret: 128 random bits in lower-case hex.</summary>
    public const int SecretLength = 32;

    public static OnlineMessage Of(MessageKind kind, int game = 0, int seq = 0) => new() { Kind = kind, Game = game, Seq = seq };

    public byte[] Encode() => Encoding.UTF8.GetBytes(ToString());

    public override string ToString()
    {
        var b = new StringBuilder(Words.First(w => w.kind == Kind).word);
        void Add(object v) => b.Append(' ').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
        switch (Kind)
        {
            case MessageKind.Hello:
                Add(ProtocolVersion);
                Add(Code);
                Add(Secret.Length > 0 ? Secret : "-");
                Add(Game);
                Add((int)End);
                Add(TakebackAt >= 0 ? TakebackAt : "-");
                Add(GrantedMs >= 0 ? GrantedMs : "-");
                Record.ForEach(t => Add(t));
                break;
            case MessageKind.Welcome:
                Add(ProtocolVersion);
                Add(Secret.Length > 0 ? Secret : "-");
                Add(Settings.Width);
                Add(Settings.StartMs);
                Add(Settings.IncrementMs);
                Add(Settings.HostWhite ? 1 : 0);
                Add(Settings.ZeroLoses ? 1 : 0);
                Add(Settings.ForfeitMs);
                Add(Game);
                Add((int)End);
                Add(TakebackAt >= 0 ? TakebackAt : "-");
                Add(GrantedMs >= 0 ? GrantedMs : "-");
                Record.ForEach(t => Add(t));
                break;
            case MessageKind.Refuse:
                Add(Text);
                break;
            case MessageKind.Turn:
                Add(Game);
                Add(Seq);
                Add(Turn);
                Add(Hash);
                Add(Ms);
                break;
            case MessageKind.RematchAsk or MessageKind.RematchYes or MessageKind.RematchNo:
                Add(Game);
                break;
            case MessageKind.ClaimNo or MessageKind.Charged:
                Add(Game);
                Add(Seq);
                Add(Ms);
                break;
            case MessageKind.Pause:
                Add(Game);
                Add(Seq);
                Add(Text);
                break;
            case MessageKind.Chat:
                Add(Text);
                break;
            case MessageKind.Resume:
                Add(Game);
                Add(Seq);
                Record.ForEach(t => Add(t));
                break;
            default:
                Add(Game);
                Add(Seq);
                break;
        }
        return b.ToString();
    }

    /// <summary>
    /// Reads one message; every field is checked for form and range. The error is the receiver's own
    /// words and never quotes the peer's bytes.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out OnlineMessage message, out string error)
    {
        message = new OnlineMessage();
        if (bytes.Length > MaxBytes)
            return Refuse("a message over the size limit", out error);
        if (bytes.Length == 0)
            return Refuse("an empty message", out error);
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Refuse("a message that is not text", out error);
        }
        foreach (var c in text)
            if (char.IsControl(c) || char.IsSurrogate(c) || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return Refuse("a message with control characters", out error);
        int space = text.IndexOf(' ');
        string head = space < 0 ? text : text[..space];
        var found = Array.FindIndex(Words, w => w.word == head);
        if (found < 0)
            return Refuse("a message of no known kind", out error);
        message.Kind = Words[found].kind;
        if (message.Kind == MessageKind.Chat)
        {
            message.Text = space < 0 ? "" : text[(space + 1)..];
            if (message.Text.Length > MaxChat || message.Text.Trim().Length == 0)
                return Refuse("a chat line that is empty or too long", out error);
            return Ok(out error);
        }
        foreach (var c in text)
            if (c < ' ' || c > '~')
                return Refuse("a message with characters outside its words", out error);
        var words = text.Split(' ');
        if (words.Any(w => w.Length == 0))
            return Refuse("a message with empty words", out error);
        return Fill(message, words, out error);
    }

    private static bool Fill(OnlineMessage m, string[] w, out string error)
    {
        int n = w.Length;
        // A greeting of another version is read no further: the other end is told versions differ.
        if (m.Kind is MessageKind.Hello or MessageKind.Welcome && n >= 2 && Int(w[1], 0, 1000, out m.ProtocolVersion) && m.ProtocolVersion != Version)
            return Ok(out error);
        switch (m.Kind)
        {
            case MessageKind.Hello:
                if (n < 8 || !Int(w[1], 0, 1000, out m.ProtocolVersion) || !JoinCode.IsWellFormed(w[2]) || !SecretOf(w[3], out m.Secret)
                    || !Int(w[4], 0, 100_000, out m.Game) || !EndOf(w[5], out m.End) || !TakebackOf(w[6], out m.TakebackAt) || !MsOrNone(w[7], out m.GrantedMs) || !Turns(w, 8, m.Record))
                    return Refuse("a malformed greeting", out error);
                m.Code = w[2];
                return Ok(out error);
            case MessageKind.Welcome:
                if (n < 13 || !Int(w[1], 0, 1000, out m.ProtocolVersion) || !SecretOf(w[2], out m.Secret) || !Int(w[3], 4, 16, out int width)
                    || !Int(w[4], -1, MaxMs, out int start) || !Int(w[5], 0, 3_600_000, out int inc)
                    || !Bit(w[6], out bool hostWhite) || !Bit(w[7], out bool zero) || !Int(w[8], 0, OnlineSettings.MaxForfeitMs, out int forfeit)
                    || !Int(w[9], 0, 100_000, out m.Game) || !EndOf(w[10], out m.End) || !TakebackOf(w[11], out m.TakebackAt) || !MsOrNone(w[12], out m.GrantedMs) || !Turns(w, 13, m.Record))
                    return Refuse("a malformed greeting", out error);
                m.Settings = new OnlineSettings { Width = width, StartMs = start, IncrementMs = inc, HostWhite = hostWhite, ZeroLoses = zero, ForfeitMs = forfeit };
                if (!m.Settings.IsValid)
                    return Refuse("match settings that cannot be played", out error);
                return Ok(out error);
            case MessageKind.Refuse:
                if (n != 2 || !Reasons.Contains(w[1]))
                    return Refuse("a malformed refusal", out error);
                m.Text = w[1];
                return Ok(out error);
            case MessageKind.Turn:
                if (n != 6 || !GameSeq(w, m) || !Notation.TryParseTurn(w[3], out var from, out var to, out var arrow, out _)
                    || !IsHash(w[4]) || !Int(w[5], 0, MaxMs, out m.Ms))
                    return Refuse("a malformed turn", out error);
                m.Turn = new RecordedTurn(from, to, arrow);
                m.Hash = w[4];
                return Ok(out error);
            case MessageKind.RematchAsk or MessageKind.RematchYes or MessageKind.RematchNo:
                if (n != 2 || !Int(w[1], 0, 100_000, out m.Game))
                    return Refuse("a malformed message", out error);
                return Ok(out error);
            case MessageKind.ClaimNo or MessageKind.Charged:
                if (n != 4 || !GameSeq(w, m) || !Int(w[3], 0, MaxMs, out m.Ms))
                    return Refuse("a malformed message", out error);
                return Ok(out error);
            case MessageKind.Resume:
                if (n < 3 || !GameSeq(w, m) || !Turns(w, 3, m.Record))
                    return Refuse("a malformed message", out error);
                return Ok(out error);
            case MessageKind.Pause:
                if (n != 4 || !GameSeq(w, m) || !Reasons.Contains(w[3]))
                    return Refuse("a malformed message", out error);
                m.Text = w[3];
                return Ok(out error);
            default:
                if (n != 3 || !GameSeq(w, m))
                    return Refuse("a malformed message", out error);
                return Ok(out error);
        }
    }

    private static bool GameSeq(string[] w, OnlineMessage m) => Int(w[1], 0, 100_000, out m.Game) && Int(w[2], 0, 1000, out m.Seq);

    private static bool Turns(string[] w, int first, List<TimedTurn> into)
    {
        if (w.Length - first > 300)
            return false;
        for (int i = first; i < w.Length; i++)
        {
            if (!TimedTurn.TryParse(w[i], out var t))
                return false;
            into.Add(t);
        }
        return true;
    }

    /// <summary>A plain decimal number in range: no signs but a leading minus, no leading zeros, no spaces.</summary>
    public static bool TryNumber(string s, int min, int max, out int v) => Int(s, min, max, out v);

    private static bool Int(string s, int min, int max, out int v)
    {
        v = 0;
        if (s.Length is 0 or > 10 || s.Length > 1 && (s[0] == '0' || s.StartsWith("-0", StringComparison.Ordinal)))
            return false;
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
    }

    private static bool EndOf(string s, out OnlineEnd end)
    {
        bool ok = Int(s, 0, (int)OnlineEnd.BlackOutOfTime, out int v);
        end = (OnlineEnd)v;
        return ok;
    }

    private static bool TakebackOf(string s, out int at)
    {
        at = -1;
        return s == "-" || Int(s, 1, 1000, out at);
    }

    private static bool MsOrNone(string s, out int ms)
    {
        ms = -1;
        return s == "-" || Int(s, 0, MaxMs, out ms);
    }

    private static bool Bit(string s, out bool v)
    {
        v = s == "1";
        return s is "0" or "1";
    }

    private static bool SecretOf(string s, out string secret)
    {
        secret = s == "-" ? "" : s;
        return s == "-" || IsSecret(s);
    }

    public static bool IsSecret(string s) => s.Length == SecretLength && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public static bool IsHash(string s) => s.Length == PositionHash.HexLength && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static bool Refuse(string why, out string error)
    {
        error = why;
        return false;
    }

    private static bool Ok(out string error)
    {
        error = "";
        return true;
    }
}
