using System.Globalization;
using System.Text;
using Amazons.Online;
using Amazons.Rules;
using LiteNetLib;

// A peer that plays against `amazons-cli host` as a dishonest opponent or a stranger would, for the
// namespace run: it speaks the line protocol itself over the same library, so it can send what an
// honest end never does.
//   dishonest HOST:PORT CODE   joins as black, plays 8 turns, drops for 8 s, greets again with a rewound,
//                              a wiped and a next-match record (each must be refused), comes back with
//                              the rejoin secret, pauses, claims, sends 100 KB, then plays to the end
//                              and prints the record it holds.
//   strangers HOST:PORT SECONDS greets with wrong codes and garbage for that long.
if (args.Length != 3 || !JoinAddress.TryParse(args[1], out string host, out int port, out _))
{
    Console.Error.WriteLine("usage: amazons-hostile-peer dishonest HOST:PORT CODE | strangers HOST:PORT SECONDS");
    return 2;
}
NetDebug.Logger = null;
return args[0] switch
{
    "dishonest" => new Peer(host, port).Dishonest(args[2]),
    "strangers" => new Peer(host, port).Strangers(double.Parse(args[2], CultureInfo.InvariantCulture)),
    _ => 2,
};

internal sealed class Peer(string host, int port)
{
    private readonly List<string> turns = new();
    private readonly Position position = Position.Starting(8);

    private sealed class Link : IDisposable
    {
        public readonly NetManager Manager;
        public readonly List<string> Inbox = new();
        public NetPeer? Peer;
        public bool Gone;

        public Link(string host, int port)
        {
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveEvent += (_, r, _, _) => Inbox.Add(Encoding.UTF8.GetString(r.GetRemainingBytes()));
            listener.PeerDisconnectedEvent += (_, _) => Gone = true;
            Manager = new NetManager(listener) { DisconnectTimeout = 6000 };
            Manager.Start();
            var p = Manager.Connect(host, port, "");
            var until = DateTime.UtcNow.AddSeconds(5);
            while (DateTime.UtcNow < until && p.ConnectionState != ConnectionState.Connected && !Gone)
                Poll();
            Peer = p.ConnectionState == ConnectionState.Connected ? p : null;
        }

        public void Poll()
        {
            Manager.PollEvents();
            Thread.Sleep(5);
        }

        public void Send(string line) => Peer?.Send(Encoding.UTF8.GetBytes(line), DeliveryMethod.ReliableOrdered);

        /// <summary>The first line that fits, or none after the time.</summary>
        public string? Next(Func<string, bool> fits, double seconds)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                Poll();
                if (Inbox.FirstOrDefault(fits) is { } line)
                {
                    Inbox.Remove(line);
                    return line;
                }
                if (Gone)
                    return null;
            }
            return null;
        }

        public void Dispose() => Manager.Stop(true);
    }

    private void Apply(string text)
    {
        if (!Notation.TryParseTurn(text, out var from, out var to, out var arrow, out _))
            throw new InvalidOperationException($"a turn that cannot be read: {text}");
        position.Make(new Turn(from, to, arrow));
        turns.Add(text);
    }

    /// <summary>Plays black with the first legal turn until the record has the given length or the match ends.</summary>
    private bool PlayUntil(Link link, int length)
    {
        while (turns.Count < length && !position.IsOver)
        {
            if (position.WhiteToMove)
            {
                if (link.Next(s => s.StartsWith("turn ", StringComparison.Ordinal), 120) is not { } line)
                    return false;
                Apply(line.Split(' ')[3]);
            }
            else
            {
                var t = position.LegalTurns()[0];
                int seq = turns.Count;
                Apply(t.ToString());
                link.Send(string.Create(CultureInfo.InvariantCulture, $"turn 0 {seq} {t} {PositionHash.Of(position)} 100"));
            }
        }
        return true;
    }

    private static string Hello(string code, string secret, int game, IEnumerable<string> record) =>
        string.Join(' ', new[] { "hello", OnlineMessage.Version.ToString(CultureInfo.InvariantCulture), code, secret, game.ToString(CultureInfo.InvariantCulture), "0", "-", "-" }
            .Concat(record.Select(t => t + "@100")));

    /// <summary>One greeting on a fresh connection; the host's answer word, or none.</summary>
    private string Greet(string hello, double seconds = 4)
    {
        using var link = new Link(host, port);
        if (link.Peer == null)
            return "no-connection";
        link.Send(hello);
        var answer = link.Next(s => s.StartsWith("refuse", StringComparison.Ordinal) || s.StartsWith("welcome", StringComparison.Ordinal), seconds);
        return answer == null ? "nothing" : answer.StartsWith("refuse", StringComparison.Ordinal) ? answer : "welcome";
    }

    public int Dishonest(string code)
    {
        string secret;
        using (var first = new Link(host, port))
        {
            first.Send(Hello(code, "-", 0, turns));
            var welcome = first.Next(s => s.StartsWith("welcome", StringComparison.Ordinal), 30);
            if (welcome == null || welcome.Split(' ')[3] != "8")
            {
                Console.Error.WriteLine("dishonest peer: no welcome to an 8 by 8 match");
                return 1;
            }
            secret = welcome.Split(' ')[2];
            first.Send("ready 0 0");
            if (!PlayUntil(first, 8))
                return 1;
        }
        // The link is cut for a while (strangers may come meanwhile); the host keeps the match.
        Console.Error.WriteLine("dishonest peer: away after 8 turns");
        Thread.Sleep(8000);
        var attempts = new (string name, string hello)[]
        {
            ("rewind", Hello(code, secret, 0, turns.Take(2))),
            ("wipe", Hello(code, secret, 0, Array.Empty<string>())),
            ("rematch", Hello(code, secret, 1, Array.Empty<string>())),
        };
        foreach (var (name, hello) in attempts)
        {
            string answer = Greet(hello, 15);
            Console.Error.WriteLine($"dishonest peer: {name}: {answer}");
            if (answer != "refuse records")
                return 1;
        }
        using var back = new Link(host, port);
        back.Send(Hello(code, secret, 0, turns));
        if (back.Next(s => s.StartsWith("welcome", StringComparison.Ordinal) || s.StartsWith("refuse", StringComparison.Ordinal), 30) is not { } again
            || !again.StartsWith("welcome", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("dishonest peer: not let back with the secret");
            return 1;
        }
        back.Send($"pause 0 {turns.Count} hash");
        back.Send($"claim 0 {turns.Count}");
        back.Send("chat " + new string('x', 100 * 1024));
        // The word to go on carries the record it goes on from.
        back.Send(string.Join(' ', new[] { "resume", "0", turns.Count.ToString(CultureInfo.InvariantCulture) }.Concat(turns.Select(t => t + "@100"))));
        if (!PlayUntil(back, int.MaxValue))
            return 1;
        // A moment, so the last turn reaches the host.
        var until = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < until)
            back.Poll();
        Console.WriteLine(string.Join(' ', turns));
        return 0;
    }

    public int Strangers(double seconds)
    {
        var answers = new Dictionary<string, int>();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        int i = 0;
        while (DateTime.UtcNow < until)
        {
            string hello = i++ % 2 == 0 ? Hello("ZZZ999", "-", 0, Array.Empty<string>()) : "\u00ff\u0001 garbage";
            string answer = Greet(hello, 1);
            answers[answer] = answers.GetValueOrDefault(answer) + 1;
        }
        Console.Error.WriteLine("strangers: " + string.Join(", ", answers.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key} {a.Value}")));
        return answers.ContainsKey("welcome") ? 1 : 0;
    }
}
