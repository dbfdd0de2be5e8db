using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Shops as a person doing sums in their head. It reads the question, each good's price tag and badge, and works
/// out what a taxed or discounted good costs (now and then getting such a sum wrong). For the dearest or cheapest
/// goods it ranks the costs; for an exact budget it tries sets of goods, the dearer ones first, dropping a set as
/// soon as it passes the budget, until one adds up. When none does it works its badges out again once, and
/// otherwise buys the set that came nearest. Each sum, comparison and tap takes a person's time, and each sum and
/// comparison now and then goes wrong, so a bigger shelf and a longer search go wrong more often; at its mistake
/// rate it also taps a good beside one it meant. It checks out once its goods are on the receipt, looks at the result a
/// moment and continues.
/// </summary>
public sealed class ZivezozOravoduPlayer : HumanPacedPlayer
{
    public override string SceneName => ZivezozOravoduScene.SceneName;

    // Seconds a person spends.
    const double ReadGood = 0.4, WorkOutBadge = 2.0, Compare = 0.12, Sum = 0.3, TapGap = 0.6, LookAtResult = 1.2, Patience = 20, GiveUp = 32;

    /// <summary>How often a tax or discount is worked out wrong, a sum added up wrong and two costs compared wrong.</summary>
    const double BadgeSlip = 0.04, SumSlip = 0.01, CompareSlip = 0.002;

    readonly Queue<Vector2> taps = new();
    bool planned, checkedOut;
    double nextAt = -1, continueAt = -1;

    protected override void Start()
    {
        taps.Clear();
        planned = checkedOut = false;
        nextAt = continueAt = -1;
    }

    /// <summary>A good as read off the shelf: where it is, its tag price and its badge's rate (+ tax, − discount).</summary>
    sealed record Good(Vector2 At, decimal Price, decimal Rate);

    public override void Look(Sight seen, double now, Hands hands)
    {
        if (hands.Busy) return;
        var next = seen.Things.FirstOrDefault(t => t.Ui && t.Name == ZivezozOravoduScene.ContinueButtonName);
        if (next.Name is not null)
        {
            if (continueAt < 0) continueAt = seen.Time + LookAtResult;
            if (now >= continueAt)
            {
                hands.Tap(next.Centre);
                Start();
            }
            return;
        }
        var cards = seen.Things.Where(t => t.Ui && t.Parent == "ItemHolder" && t.Name.StartsWith("ShopItem", StringComparison.Ordinal)).ToList();
        if (cards.Count == 0)
        {
            Start();
            return;
        }
        if (checkedOut) return;
        if (!planned)
        {
            var question = seen.Things.FirstOrDefault(t => t.Ui && t.Name == "QuestionText" && t.Text is { Length: > 0 });
            if (question.Name is null) return;
            var goods = cards.Select(c => Read(c, seen)).ToList();
            if (goods.Any(g => g is null)) return;
            double seconds = Plan(question.Text!, goods!, seen);
            planned = true;
            nextAt = seen.Time + seconds;
        }
        if (now < nextAt) return;
        if (taps.TryDequeue(out var at))
        {
            hands.Tap(at);
            nextAt = now + TapGap;
            return;
        }
        var checkout = seen.Things.FirstOrDefault(t => t.Ui && t.Name == ZivezozOravoduScene.CheckoutButtonName);
        if (checkout.Name is not null && seen.Time >= nextAt - TapGap)
        {
            hands.Tap(checkout.Centre);
            checkedOut = true;
        }
    }

    static readonly Regex Amount = new(@"\d+(\.\d+)?", RegexOptions.CultureInvariant);

    static decimal? Number(string? text) => text is not null && Amount.Match(text) is { Success: true } m ? decimal.Parse(m.Value, CultureInfo.InvariantCulture) : null;

    static bool Inside(Seen card, Seen t) =>
        MathF.Abs(t.Centre.x - card.Centre.x) < card.Size.x / 2 && MathF.Abs(t.Centre.y - card.Centre.y) < card.Size.y / 2;

    static Good? Read(Seen card, Sight seen)
    {
        var inside = seen.Things.Where(t => t.Ui && t.Text is { Length: > 0 } && Inside(card, t)).ToList();
        if (Number(inside.FirstOrDefault(t => t.Name == "Price").Text) is not { } price) return null;
        decimal rate = 0;
        var badge = inside.FirstOrDefault(t => t.Name == "Text" && t.Parent is "TaxBadge" or "DiscountBadge");
        if (badge.Name is not null && Number(badge.Text) is { } percent) rate = (badge.Parent == "TaxBadge" ? 1 : -1) * percent / 100;
        return new Good(card.Centre, price, rate);
    }

    /// <summary>Works out the goods to buy, queues their taps and says how long the thinking took.</summary>
    double Plan(string question, List<Good> goods, Sight seen)
    {
        double seconds = ReadGood * goods.Count;
        var costs = Costs(goods, ref seconds);
        int k = Math.Max(1, (int)(Number(question) ?? 1));
        List<int> buy;
        if (question == ShellUI.Localize("SS_Q1"))
        {
            var budget = Number(seen.Things.FirstOrDefault(t => t.Ui && t.Name == "BudgetText").Text) ?? 0;
            buy = Search(costs, budget, ref seconds, out bool exact);
            if (!exact)
            {
                // Nothing adds up: a second look at the badges, then the nearest set.
                var again = Costs(goods, ref seconds);
                var second = Search(again, budget, ref seconds, out exact);
                if (exact || Math.Abs(again.Where((_, i) => second.Contains(i)).Sum() - budget) < Math.Abs(costs.Where((_, i) => buy.Contains(i)).Sum() - budget)) buy = second;
            }
        }
        else
        {
            bool cheapest = question == ShellUI.Localize("SS_Q3b") || question.Contains(ShellUI.Localize("SS_Q3").Split('@')[^1].Trim(), StringComparison.Ordinal);
            var order = Enumerable.Range(0, goods.Count).OrderBy(i => cheapest ? costs[i] : -costs[i]).ToList();
            // Picking each of k goods is a pass along the shelf; a comparison gone wrong takes the next good in line.
            seconds += Compare * goods.Count * k;
            buy = new List<int>();
            for (int pick = 0; pick < k && order.Count > 0; pick++)
            {
                int at = 0;
                for (int c = 0; c < goods.Count; c++)
                    if (Random.NextDouble() < CompareSlip) at = Math.Min(order.Count - 1, at + 1);
                buy.Add(order[at]);
                order.RemoveAt(at);
            }
        }
        if (Slip() && goods.Count > buy.Count)
        {
            var others = Enumerable.Range(0, goods.Count).Except(buy).ToList();
            buy[Random.Next(buy.Count)] = others[Random.Next(others.Count)];
        }
        foreach (int i in buy) taps.Enqueue(goods[i].At);
        // A person who has thought this long goes with what they have.
        return Math.Min(seconds * Math.Exp(0.15 * Gaussian()), GiveUp);
    }

    List<decimal> Costs(List<Good> goods, ref double seconds)
    {
        var costs = new List<decimal>();
        foreach (var g in goods)
        {
            decimal cost = g.Price;
            if (g.Rate != 0)
            {
                seconds += WorkOutBadge;
                decimal rate = g.Rate;
                // A slip in the head: the rate taken a tenth off, or the change forgotten.
                if (Random.NextDouble() < BadgeSlip) rate = Random.NextDouble() < 0.5 ? rate * 1.1m : 0;
                cost = Math.Round(g.Price + g.Price * rate, 2, MidpointRounding.ToEven);
            }
            costs.Add(cost);
        }
        return costs;
    }

    /// <summary>
    /// Tries sets of goods until one adds up (as far as its sums go) or patience runs out, else takes the nearest set seen. As a
    /// person does, it first settles the cents: the goods with cents come first, and goods without cents join a set
    /// only once its cents are the budget's. Then the dearer goods first, a set dropped once it passes the budget;
    /// each sum costs a person's time.
    /// </summary>
    List<int> Search(List<decimal> costs, decimal budget, ref double seconds, out bool exact)
    {
        static decimal Cents(decimal v) => v - Math.Floor(v);
        var odd = Enumerable.Range(0, costs.Count).Where(i => Cents(costs[i]) != 0).OrderByDescending(i => costs[i]).ToList();
        var order = odd.Concat(Enumerable.Range(0, costs.Count).Except(odd).OrderByDescending(i => costs[i])).ToList();
        var best = new List<int> { order.OrderBy(i => Math.Abs(costs[i] - budget)).First() };
        decimal bestMiss = Math.Abs(costs[best[0]] - budget);
        var set = new List<int>();
        double spent = 0;
        bool found = false;
        void Try(int from, decimal total)
        {
            for (int j = from; j < order.Count && !found && spent < Patience; j++)
            {
                int i = order[j];
                if (j >= odd.Count && Cents(total) != Cents(budget)) return;
                decimal sum = total + costs[i];
                spent += Sum;
                if (sum > budget) continue;
                set.Add(i);
                if (budget - sum < bestMiss)
                {
                    bestMiss = budget - sum;
                    best = set.ToList();
                }
                // A sum added up wrong: the set that adds up looks short, one near the budget looks right.
                bool slip = Random.NextDouble() < SumSlip;
                if (sum == budget ? !slip : slip && budget - sum <= budget / 10) found = true;
                else Try(j + 1, sum);
                if (!found) set.RemoveAt(set.Count - 1);
            }
        }
        Try(0, 0);
        seconds += spent;
        exact = found;
        return found ? set.ToList() : best;
    }

    double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Random.NextDouble())) * Math.Cos(2 * Math.PI * Random.NextDouble());
}
