using Amazons.Online;
using Microsoft.AspNetCore.SignalR;

namespace Amazons.Server.Tests;

public class TakebackRematchTests
{
    /// <summary>Plays this many turns, each after five seconds of the mover's time.</summary>
    private static async Task<MatchView> Play(ServerHost host, ServerClient white, ServerClient black, MatchView view, int turns)
    {
        for (int i = 0; i < turns; i++)
        {
            host.Time.Advance(TimeSpan.FromSeconds(5));
            var mover = view.WhiteToMove ? white : black;
            view = await mover.TurnAsync(view.Id, view.Turns.Count, MatchServerTests.SomeTurn(view.Width, view.Turns, i)!);
        }
        return view;
    }

    private static long Left(MatchView v, bool white) => white ? v.WhiteLeftMs : v.BlackLeftMs;

    [Theory]
    // turns played, who asks, how many turns the question takes back
    [InlineData(1, "white", 1)]
    [InlineData(2, "white", 2)]
    [InlineData(2, "black", 1)]
    [InlineData(3, "black", 2)]
    [InlineData(3, "white", 1)]
    public async Task An_accepted_takeback_shortens_the_record_for_players_and_spectators_and_refunds_no_time(int played, string who, int takes)
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host);
        var spectator = await host.Connect("Cy");
        await spectator.OpenAsync(match.Id);
        var watching = new Watcher(spectator);
        var (asker, answerer) = who == "white" ? (white, black) : (black, white);
        var questions = new Heard<TakebackQuestion>();
        answerer.TakebackAsked += questions.Add;
        var answers = new Heard<TakebackAnswer>();
        asker.TakebackAnswered += answers.Add;

        var before = await Play(host, white, black, match, played);
        host.Time.Advance(TimeSpan.FromSeconds(7));
        var question = await asker.AskTakebackAsync(match.Id, played);
        Assert.Equal((asker.PlayerId, played, takes), (question.AskerId, question.Turns, question.TakesBack));
        Assert.Equal(question, questions.WaitFor(q => q.MatchId == match.Id));
        Assert.Equal(asker.PlayerId, (await spectator.OpenAsync(match.Id)).TakebackBy);
        Assert.Equal(asker.PlayerId, (await answerer.MyMatchesAsync()).Single().TakebackBy);

        var after = await answerer.AnswerTakebackAsync(match.Id, true);
        Assert.Equal(before.Turns.Take(played - takes), after.Turns);
        Assert.Equal(before.TurnTimesMs.Take(played - takes), after.TurnTimesMs);
        Assert.Equal(0, after.TakebackBy);
        // The side whose time ran while asked is charged it; the other keeps what it had: nobody gets time back.
        Assert.Equal(Left(before, before.WhiteToMove) - 7000, Left(after, before.WhiteToMove));
        Assert.Equal(Left(before, !before.WhiteToMove), Left(after, !before.WhiteToMove));
        Assert.True(answers.WaitFor(a => a.MatchId == match.Id).Accepted);
        var seen = watching.WaitFor(v => v.LastAtMs == after.LastAtMs && v.Turns.Count == after.Turns.Count);
        Assert.Equal(after.Turns, seen.Turns);

        // The match goes on from the shortened record.
        var mover = after.WhiteToMove ? white : black;
        var next = await mover.TurnAsync(match.Id, after.Turns.Count, MatchServerTests.SomeTurn(6, after.Turns, 9)!);
        Assert.Equal(after.Turns.Count + 1, next.Turns.Count);
        Assert.Equal(after.Turns.Count + 1, next.TurnTimesMs.Count);
    }

    [Fact]
    public async Task A_declined_question_leaves_the_record_and_one_question_waits_at_a_time_a_few_a_minute()
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host);
        var answers = new Heard<TakebackAnswer>();
        white.TakebackAnswered += answers.Add;
        var view = await Play(host, white, black, match, 2);

        await white.AskTakebackAsync(match.Id, 2);
        async Task Refused(Task call, string why)
        {
            var e = await Assert.ThrowsAsync<HubException>(() => call);
            Assert.True(ServerClient.Refusal(e).Contains(why, StringComparison.Ordinal), ServerClient.Refusal(e));
        }
        await Refused(black.AskTakebackAsync(match.Id, 2), "already waits");
        await Refused(white.AnswerTakebackAsync(match.Id, true), "only the opponent");
        await Refused(white.TurnAsync(match.Id, 2, MatchServerTests.SomeTurn(6, view.Turns, 0)!), "waits for its answer");
        var declined = await black.AnswerTakebackAsync(match.Id, false);
        Assert.Equal(view.Turns, declined.Turns);
        Assert.Equal(0, declined.TakebackBy);
        Assert.False(answers.WaitFor(a => true).Accepted);
        await Refused(black.AnswerTakebackAsync(match.Id, true), "no question");

        // Three questions a minute from one player; the fourth waits for the minute to pass.
        for (int i = 1; i < MatchService.TakebacksPerMinute; i++)
        {
            await white.AskTakebackAsync(match.Id, 2);
            await black.AnswerTakebackAsync(match.Id, false);
        }
        await Refused(white.AskTakebackAsync(match.Id, 2), "a minute");
        await black.AskTakebackAsync(match.Id, 2);
        await white.AnswerTakebackAsync(match.Id, false);
        host.Time.Advance(TimeSpan.FromSeconds(61));
        await white.AskTakebackAsync(match.Id, 2);

        // The asker may take the question back and play on; the opponent hears it.
        var blackAnswers = new Heard<TakebackAnswer>();
        black.TakebackAnswered += blackAnswers.Add;
        await Refused(black.WithdrawTakebackAsync(match.Id), "no question of yours");
        var withdrawn = await white.WithdrawTakebackAsync(match.Id);
        Assert.Equal(0, withdrawn.TakebackBy);
        // An answer to black's own question, sent just before, may still be on its way.
        Assert.True(blackAnswers.WaitFor(a => a.Withdrawn).Withdrawn);
        await white.AskTakebackAsync(match.Id, 2);

        // The opponent's turn ends a waiting question: the asker sees it gone.
        await black.AnswerTakebackAsync(match.Id, false);
        view = await white.TurnAsync(match.Id, 2, MatchServerTests.SomeTurn(6, view.Turns, 0)!);
        var watching = new Watcher(white);
        await white.AskTakebackAsync(match.Id, 3);
        await black.TurnAsync(match.Id, 3, MatchServerTests.SomeTurn(6, view.Turns, 0)!);
        Assert.Equal(0, watching.WaitFor(v => v.Turns.Count == 4).TakebackBy);
        await Refused(black.AnswerTakebackAsync(match.Id, true), "no question");
    }

    public static TheoryData<int, string, int, string> RefusedQuestions => new()
    {
        // turns played, who asks, the record length they say they see, the refusal
        { 0, "white", 0, "no turn to take back" },
        { 1, "black", 1, "no turn to take back" },
        { 1, "spectator", 1, "do not play" },
        { 1, "stranger", 1, "do not play" },
        { 2, "white", 1, "moved on" },
        { 2, "white", 3, "moved on" },
    };

    [Theory]
    [MemberData(nameof(RefusedQuestions))]
    public async Task A_question_with_nothing_to_take_back_or_from_someone_not_playing_is_refused(int played, string who, int seen, string refusal)
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host);
        var spectator = await host.Connect("Cy");
        await spectator.OpenAsync(match.Id);
        var stranger = await host.Connect("Di");
        var view = await Play(host, white, black, match, played);
        var asker = who switch { "white" => white, "black" => black, "spectator" => spectator, _ => stranger };
        var e = await Assert.ThrowsAsync<HubException>(() => asker.AskTakebackAsync(match.Id, seen));
        Assert.Contains(refusal, ServerClient.Refusal(e));
        var after = await white.OpenAsync(match.Id);
        Assert.Equal(view.Turns, after.Turns);
        Assert.Equal(0, after.TakebackBy);
    }

    [Fact]
    public async Task A_takeback_answered_while_the_opponents_turn_arrives_either_shortens_the_record_or_the_turn_counts_never_both()
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host);
        var service = host.Service;
        var view = match;
        for (int round = 0; round < 8; round++)
        {
            // Past the limit of questions a minute.
            host.Time.Advance(TimeSpan.FromSeconds(21));
            view = await white.TurnAsync(match.Id, view.Turns.Count, MatchServerTests.SomeTurn(6, view.Turns, round)!);
            int asked = view.Turns.Count;
            await white.AskTakebackAsync(match.Id, asked);
            string reply = MatchServerTests.SomeTurn(6, view.Turns, round)!;
            var accept = Task.Run(() => black.AnswerTakebackAsync(match.Id, true));
            var turn = Task.Run(() => service.TurnAsync(match.BlackId, match.Id, asked, reply));
            bool accepted = await Succeeds(accept), played = await Succeeds(turn);
            Assert.True(accepted != played, $"round {round}: accepted {accepted}, played {played}");
            view = await white.OpenAsync(match.Id);
            Assert.Equal(accepted ? asked - 1 : asked + 1, view.Turns.Count);
            Assert.Equal(0, view.TakebackBy);
            if (played)
                Assert.Equal(reply, view.Turns[^1]);
        }
    }

    private static async Task<bool> Succeeds(Task call)
    {
        try
        {
            await call;
            return true;
        }
        catch (Exception e) when (e is HubException or RefusedException)
        {
            return false;
        }
    }

    [Theory]
    // who offers first, and how the other takes it
    [InlineData("white", "accept")]
    [InlineData("black", "accept")]
    [InlineData("black", "offer too")]
    public async Task An_accepted_rematch_starts_a_match_with_the_same_settings_and_the_colours_exchanged(string first, string how)
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host, MatchServerTests.Clock(seconds: 90, increment: 3));
        await Play(host, white, black, match, 3);
        await black.ResignAsync(match.Id);
        var (offerer, other) = first == "white" ? (white, black) : (black, white);
        var offers = new Heard<RematchOffer>();
        other.RematchOffered += offers.Add;
        var starts = new Heard<RematchStart>();
        offerer.RematchStarted += starts.Add;
        var offererSees = new Watcher(offerer);

        var offer = await offerer.OfferRematchAsync(match.Id);
        Assert.Equal((offerer.PlayerId, "offered"), (offer.FromId, offer.State));
        Assert.Equal("offered", offers.WaitFor(o => o.FromId == offerer.PlayerId).State);
        Assert.Equal(offerer.PlayerId, (await other.OpenAsync(match.Id)).RematchBy);
        Assert.Equal(offerer.PlayerId, (await other.MyMatchesAsync()).Single().RematchBy);
        var answer = how == "accept" ? await other.AnswerRematchAsync(match.Id, true) : await other.OfferRematchAsync(match.Id);
        Assert.Equal("accepted", answer.State);

        var started = starts.WaitFor(s => s.PreviousId == match.Id).Match;
        Assert.Equal(answer.NewMatchId, started.Id);
        Assert.Equal((black.PlayerId, white.PlayerId), (started.WhiteId, started.BlackId));
        Assert.Equal((6, "clock", 3000L, 90_000L, 90_000L, 0), (started.Width, started.Kind, started.IncrementMs, started.WhiteLeftMs, started.BlackLeftMs, started.Turns.Count));
        Assert.Equal(started.Id, (await white.OpenAsync(match.Id)).RematchId);
        var again = await Assert.ThrowsAsync<HubException>(() => white.OfferRematchAsync(match.Id));
        Assert.Contains("started already", ServerClient.Refusal(again));

        // Both follow the new match without opening it: the offerer hears the new white's turn.
        var newWhite = black;
        await newWhite.TurnAsync(started.Id, 0, MatchServerTests.SomeTurn(6, Array.Empty<string>(), 0)!);
        Assert.Single(offererSees.WaitFor(v => v.Id == started.Id && v.Turns.Count == 1).Turns);
        Assert.Contains(await white.MyMatchesAsync(), s => s.Id == started.Id && s.ToMove == white.PlayerId);
    }

    [Fact]
    public async Task A_declined_or_withdrawn_rematch_says_so_and_only_the_players_of_a_finished_match_offer_one()
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host);
        var spectator = await host.Connect("Cy");
        await spectator.OpenAsync(match.Id);
        var early = await Assert.ThrowsAsync<HubException>(() => white.OfferRematchAsync(match.Id));
        Assert.Contains("once the match is over", ServerClient.Refusal(early));
        await white.ResignAsync(match.Id);
        var stranger = await Assert.ThrowsAsync<HubException>(() => spectator.OfferRematchAsync(match.Id));
        Assert.Contains("do not play", ServerClient.Refusal(stranger));

        var whiteHears = new Heard<RematchOffer>();
        white.RematchOffered += whiteHears.Add;
        var blackHears = new Heard<RematchOffer>();
        black.RematchOffered += blackHears.Add;
        await white.OfferRematchAsync(match.Id);
        var declined = await black.AnswerRematchAsync(match.Id, false);
        Assert.Equal((white.PlayerId, "declined"), (declined.FromId, declined.State));
        Assert.Equal(declined, whiteHears.WaitFor(o => o.State == "declined"));
        var none = await Assert.ThrowsAsync<HubException>(() => black.AnswerRematchAsync(match.Id, true));
        Assert.Contains("no rematch offer", ServerClient.Refusal(none));

        await black.OfferRematchAsync(match.Id);
        var own = await Assert.ThrowsAsync<HubException>(() => black.AnswerRematchAsync(match.Id, true));
        Assert.Contains("no rematch offer", ServerClient.Refusal(own));
        var withdrawn = await black.WithdrawRematchAsync(match.Id);
        Assert.Equal(withdrawn, whiteHears.WaitFor(o => o.State == "withdrawn"));
        var late = await Assert.ThrowsAsync<HubException>(() => white.AnswerRematchAsync(match.Id, true));
        Assert.Contains("no rematch offer", ServerClient.Refusal(late));
        var view = await spectator.OpenAsync(match.Id);
        Assert.Equal((0L, 0L), (view.RematchBy, view.RematchId));
        Assert.Single(await white.MyMatchesAsync());
    }
}
