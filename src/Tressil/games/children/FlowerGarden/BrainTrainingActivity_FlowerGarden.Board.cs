/*
 * Builds the board for one round of a garden memory game: the seeds on offer, the soils of the
 * plots, the stock of each seed and the plots that need water. RoundInit runs the steps in a fixed
 * order, because each reads what the one before left in shared fields: soil lengths, then offered
 * seeds and roundSoils, then soilList, then soils, seed counts and water marks. It leaves
 * clickFlowerCount and curWaterCount as the seeds and pours still to be spent, and the play code
 * counts them down to end a phase.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.FlowerGarden;

namespace Tressil;

public partial class BrainTrainingActivity_FlowerGarden
{
    /// <summary>Lays out the board of the current round: the seeds on offer, the plots with their soils, a seed kind for every plot and the plots to water.</summary>
    public void RoundInit()
    {
        int r = R;
        roundTime = 0;
        rd_totalWater = rd_twoSeedPlots = rd_correctSeeds = rd_flowersBloomed = rd_wrongCount = 0;
        // Assign only adds to clickFlowerCount, so it must be 0 before AssignSeeds; a leftover
        // would keep the planting phase from ending.
        clickFlowerCount = curWaterCount = roundScore = rd_correctWater = 0;
        noWaterList.Clear();
        int side = Math.Max(boardX[r], boardY[r]);
        if (soilBedObj is not null) soilBedObj.localScale = Vector3.one * BedScale(side);
        flowerButtonCount = new int[flowerButtons.Length];

        DrawSoilLengths(minSoil[r], maxSoil[r]);
        var shown = OfferSeeds(numFlowerType[r], numSoilType[r]);
        // The packets on offer stand together in the shelf's first places.
        for (int k = 0; k < shown.Count && k < seedSlots.Length; k++)
            if (flowerButtons[shown[k]].transform is RectTransform rt) rt.anchoredPosition = seedSlots[k];
        // GiveSoils indexes roundSoils up to this number, so it is capped at the soils the offered
        // seeds brought: with 4 wanted and 3 gathered, 3 are used.
        int soils = Math.Min(numSoilType[r], roundSoils.Count);
        if (soils < numSoilType[r]) Debug.LogWarning("The garden's seeds suit " + soils.ToString(CultureInfo.InvariantCulture) + " soils, fewer than the round's " + numSoilType[r].ToString(CultureInfo.InvariantCulture) + "; using " + soils.ToString(CultureInfo.InvariantCulture) + ".");

        LayPlots(boardX[r], boardY[r]);
        GiveSoils(soils);
        AssignSeeds(shown);
        // Counted after AssignSeeds, which may still change a plot's soil. A plot counts when its
        // soil occurs more than once among the shown seeds' soils: with one seed suiting A and
        // another suiting A and B, plots of A count and plots of B do not.
        rd_twoSeedPlots = soilList.Count(p => shown.SelectMany(j => flowerButtons[j].CountedSoils).Count(t => t == p.mySoil) > 1);
        MarkWater(Math.Min(waterNeeded[r], soilList.Count));

        seedTool?.SetActive(false);
        waterTool?.SetActive(false);
        if (wateringTextObj is not null) wateringTextObj.text = "x" + curWaterCount.ToString(CultureInfo.InvariantCulture);
        // Kept in step with flowerButtons, with null where there is no seed or no label, because
        // ClickSoil looks a label up by button index.
        flowerButtonCountList.Clear();
        for (int j = 0; j < flowerButtons.Length; j++)
        {
            var number = CountText(flowerButtons[j]);
            if (flowerButtonCount[j] >= 1 && number is not null)
            {
                number.text = flowerButtonCount[j].ToString(CultureInfo.InvariantCulture);
                flowerButtonCountList.Add(number);
            }
            else flowerButtonCountList.Add(null);
            SetSeedLook(j);
        }
        foreach (var plot in soilList)
        {
            if (plot.canvasGroup is not null) plot.canvasGroup.alpha = 1;
            if (plot.soilImage is not null) plot.soilImage.color = new Color(0, 0, 0, 0);
        }
        selectedObj = null;
        highlightObj?.SetActive(false);
    }

    /// <summary>The count label of a seed button: its child named "Number".</summary>
    public static Text? CountText(Flower button) => button.transform.Find("Number")?.GetComponentInChildren<Text>(true);

    /// <summary>Each seed suits one or two soils; with a choice, at most four of them suit only one.</summary>
    void DrawSoilLengths(int min, int max)
    {
        int ones = 0;
        bool onlyTwo = false;
        foreach (var button in flowerButtons)
        {
            button.gameObject.SetActive(false);
            int c = random.Next(min, max + 1);
            if (min != max)
            {
                // The fifth 1 sets onlyTwo and is itself turned into 2, as are later draws: 1, 1,
                // 1, 1, 1, 1 becomes 1, 1, 1, 1, 2, 2. When min equals max this limit does not
                // apply.
                if (c == 1 && ++ones >= 5) onlyTwo = true;
                if (onlyTwo) c = 2;
            }
            button.SetSoilLength(Math.Min(c, button.soilType.Length));
        }
    }

    /// <summary>
    /// Shows <paramref name="count"/> seed buttons, preferring seeds that bring a soil not yet on offer, and
    /// gathers the round's soils from them. Returns the shown buttons in button order.
    /// </summary>
    List<int> OfferSeeds(int count, int soils)
    {
        roundSoils.Clear();
        var shownSet = new HashSet<int>();
        for (int k = 0; k < count && shownSet.Count < flowerButtons.Length; k++)
        {
            // Counts the redraws for this one place. While soils are still lacking, up to 100
            // draws that bring no new soil are passed over; the next is accepted, which keeps the
            // loop from running forever.
            int passed = 0;
            while (true)
            {
                var hidden = Enumerable.Range(0, flowerButtons.Length).Where(j => !shownSet.Contains(j)).ToList();
                int j = hidden[random.Next(hidden.Count)];
                var fresh = flowerButtons[j].CountedSoils.Reverse().Where(t => !roundSoils.Contains(t)).ToList();
                if (fresh.Count > 0)
                {
                    if (roundSoils.Count < soils) roundSoils.Add(fresh[0]);
                }
                else if (roundSoils.Count < soils && passed++ < 100) continue;
                shownSet.Add(j);
                flowerButtons[j].gameObject.SetActive(true);
                break;
            }
        }
        var shown = shownSet.Order().ToList();
        // Each seed added at most one soil above. If two seeds with two soils each were drawn and
        // the round wants 3, the third comes from here. The list can still fall short when the
        // seeds share soils.
        foreach (int j in shown)
            foreach (var t in flowerButtons[j].CountedSoils.Reverse())
                if (roundSoils.Count < soils && !roundSoils.Contains(t)) roundSoils.Add(t);
        return shown;
    }

    void LayPlots(int columns, int rows)
    {
        // Centres the grid on the parent's origin: with 3 columns the x positions are -GAP_X, 0
        // and GAP_X.
        startPos = new Vector3(-(columns - 1) * GAP_X / 2, -(rows - 1) * GAP_Y / 2, 0);
        soilList.Clear();
        for (int y = rows - 1; y >= 0; y--)
            for (int x = 0; x < columns; x++)
            {
                var go = Pools?.Spawn(ObjectPoolHandler.PoolType.PoolObject1, soilBedObj);
                var plot = go?.GetComponent<Soil>();
                if (go is null || plot is null) continue;
                go.transform.SetAsLastSibling();
                go.transform.localPosition = new Vector3(x * GAP_X + startPos.x, y * GAP_Y + startPos.y, 0);
                go.transform.localScale = Vector3.one;
                plot.Reset();
                // A pooled copy keeps the template's listeners, which would report the template's plot.
                if (go.GetComponent<Button>() is { } button)
                {
                    button.onClick.RemoveAllListeners();
                    button.onClick.AddListener(plot.ClickSoil);
                }
                if (plot.soilImage is not null) plot.soilImage.sprite = null;
                go.SetActive(true);
                soilList.Add(plot);
            }
        highestSoilCount = Math.Max(highestSoilCount, soilList.Count);
    }

    /// <summary>Each of the round's soils on a random plot first, then random soils of the round on the rest.</summary>
    void GiveSoils(int soils)
    {
        if (soilList.Count == 0 || soils == 0) return;
        for (int k = 0; k < soils; k++)
        {
            // One draw per soil: if it lands on a plot that already has one, soil k is left to the
            // random fill below.
            var plot = soilList[random.Next(soilList.Count)];
            if (plot.mySoil == SoilType.NONE) SetSoil(plot, roundSoils[k]);
        }
        foreach (var plot in soilList.Where(p => p.mySoil == SoilType.NONE)) SetSoil(plot, roundSoils[random.Next(soils)]);
    }

    void SetSoil(Soil plot, SoilType soil)
    {
        plot.mySoil = soil;
        int t = (int)soil;
        if (plot.soilImage is not null && t >= 0 && t < soilSprites.Length) plot.soilImage.sprite = soilSprites[t];
    }

    /// <summary>Every plot takes one seed kind that suits its soil; each shown seed first looks for a plot of its own.</summary>
    void AssignSeeds(List<int> shown)
    {
        if (shown.Count == 0) return;
        var assigned = new HashSet<Soil>();
        foreach (int j in shown)
        {
            var suits = flowerButtons[j].CountedSoils.ToList();
            if (suits.Count == 0) continue;
            Soil? found = null;
            // Up to 100 random tries for a free plot with a fitting soil. If none turns up, a free
            // plot is switched to one of the seed's soils; it is not marked as assigned, so the
            // second loop still draws its seed.
            for (int d = 0; d < 100 && found is null; d++)
            {
                var plot = soilList[random.Next(soilList.Count)];
                if (!assigned.Contains(plot) && suits.Contains(plot.mySoil)) found = plot;
            }
            if (found is not null) Assign(found, j, assigned);
            else if (soilList.Where(p => !assigned.Contains(p)).ToList() is { Count: > 0 } free)
                SetSoil(free[random.Next(free.Count)], suits[random.Next(suits.Count)]);
        }
        foreach (var plot in soilList.Where(p => !assigned.Contains(p)).ToList())
        {
            int chosen = -1;
            for (int d = 0; d < MaxDraws && chosen < 0; d++)
            {
                int j = shown[random.Next(shown.Count)];
                if (flowerButtons[j].CountedSoils.Contains(plot.mySoil)) chosen = j;
            }
            if (chosen < 0)
            {
                // No shown seed suits this soil: the plot takes a soil of a shown seed.
                chosen = shown.FirstOrDefault(j => flowerButtons[j].CountedSoils.Any(), shown[0]);
                Debug.LogWarning("A garden plot's soil suits none of the seeds on offer; it takes a seed's soil.");
                if (flowerButtons[chosen].CountedSoils.FirstOrDefault(SoilType.NONE) is var s and not SoilType.NONE) SetSoil(plot, s);
            }
            // Reached on the fallback path too, so each plot adds one seed and clickFlowerCount
            // ends equal to soilList.Count.
            Assign(plot, chosen, assigned);
        }
    }

    /// <summary>
    /// Adds one seed of this kind to the player's stock. The kind is not stored on the plot, so
    /// ClickSoil accepts any seed whose soils include the plot's. It runs once per plot; a second
    /// call would hand out a seed too many.
    /// </summary>
    void Assign(Soil plot, int button, HashSet<Soil> assigned)
    {
        assigned.Add(plot);
        flowerButtonCount[button]++;
        clickFlowerCount++;
        if (flowerButtons[button].soilLength == 2) numOfFlowers2Soil++;
        else numOfFlowers1Soil++;
    }

    /// <summary>
    /// Picks different plots by shuffling the list. b_water marks a plot that still needs water,
    /// noWaterList holds the water objects of those plots, and curWaterCount is the number of
    /// pours, one per marked plot. The caller caps count at the number of plots, since Take would
    /// stop short while the counters would not.
    /// </summary>
    void MarkWater(int count)
    {
        var order = soilList.OrderBy(_ => random.Next()).Take(count);
        foreach (var plot in order)
        {
            plot.b_water = true;
            if (plot.water is not null) noWaterList.Add(plot.water);
        }
        curWaterCount = rd_totalWater = count;
    }

    /// <summary>A seed button without seeds left is greyed.</summary>
    void SetSeedLook(int j)
    {
        if (flowerButtons[j].transform.Find("Face")?.GetComponent<Image>() is { } face) face.color = flowerButtonCount[j] > 0 ? Color.white : new Color(0.75f, 0.75f, 0.75f, 0.7f);
    }
}
