/*
 * Lists each sound as a path with a function that builds its Wave, and holds the helpers those
 * functions share. All only hands out the functions; nothing is synthesised until the caller
 * invokes one. A typical recipe starts with one Synth wave, mixes others in at a time in seconds
 * and with a gain, and finishes with Edges and Normalize. The longer pieces, such as the radio
 * channels and CD tracks, are tables of note, start beat and length in beats, which Tune plays
 * through a voice function. Seeds are plain numbers in the recipes, so changing one alters that
 * sound.
 */
using static FourWalls.SoundGen.Synth;

namespace FourWalls.SoundGen;

/// <summary>Every sound the game ships, as a recipe. The name is the file's path under content/Sounds; the seed
/// of each recipe's noise is fixed, so a rerun writes the same bytes.</summary>
public static class Recipes
{
    /// <summary>
    /// Passed to Bell as its third argument by several recipes and by Clatter, so an edit here
    /// changes each sound that uses it.
    /// </summary>
    private static readonly double[] Bar = { 1, 2.76, 5.4, 8.93 };
    private static readonly double[] Glass = { 1, 2.32, 4.25, 6.63 };
    private static readonly double[] Soft = { 1, 2, 3.01 };

    /// <summary>
    /// An iterator whose entries are cheap until Make is called. The path has no extension and uses
    /// forward slashes; the caller adds ".wav" and creates the folders. Paths must stay unique,
    /// since the caller would overwrite the first file with the second.
    /// </summary>
    public static IEnumerable<(string Path, Func<Wave> Make)> All()
    {
        // --- the menu and panels
        yield return ("Effects/ui-button", () => Thump(880, 0.018, 0.75).Mix(Click(3200, 3, 0.003, 1), 0, 0.25).Edges().Normalize(0.5));
        yield return ("Effects/ui-back", () => Thump(560, 0.02, 0.7).Mix(Click(2400, 3, 0.003, 2), 0, 0.2).Edges().Normalize(0.5));
        // Two notes seven semitones apart, the upper one 0.09 seconds after the lower.
        yield return ("Effects/ui-stage", () => Keys(Midi(72), 0.5, 0.2).Mix(Keys(Midi(79), 0.6, 0.3), 0.09).Edges().Normalize(0.5));
        // No Edges call is needed here, because Arpeggio applies it to its result.
        yield return ("Effects/ui-loaded", () => Arpeggio(new[] { 76.0, 80, 83, 88 }, 0.07, 1.3, n => Bell(Midi(n), 1.1, Soft, 0.35)).Normalize(0.45));
        yield return ("Effects/hint-card", () => Whoosh(0.16, 1800, 4200, 132, 1.4).Mix(Click(2200, 2, 0.004, 133), 0.12, 0.4).Edges().Normalize(0.3));
        yield return ("Effects/hint-close", () => Whoosh(0.15, 4000, 1600, 134, 1.4).Edges().Normalize(0.28));
        yield return ("Effects/hint-pointer", () => Bell(Midi(93), 0.6, Soft, 0.15).Mix(Bell(Midi(100), 0.5, Soft, 0.1), 0.07, 0.5).Edges().Normalize(0.3));
        yield return ("Effects/picture-away", () => Whoosh(0.2, 2400, 900, 135, 1.2).Mix(Click(1400, 3, 0.006, 136), 0.17, 0.3).Edges().Normalize(0.3));
        yield return ("Effects/setting-tick", () => Click(2900, 9, 0.004, 137).Mix(Beep(Midi(88), 0.05), 0.005, 0.35).Edges().Normalize(0.4));
        yield return ("Effects/reveal", () => Arpeggio(new[] { 86.0, 90, 93, 98 }, 0.035, 0.5, n => Bell(Midi(n), 0.45, Glass, 0.12)).Normalize(0.3));
        // The notes of reveal in reverse order, with shorter voices and at a lower level, so the
        // two are heard as a pair.
        yield return ("Effects/unreveal", () => Arpeggio(new[] { 98.0, 93, 90, 86 }, 0.035, 0.4, n => Bell(Midi(n), 0.35, Glass, 0.08)).Normalize(0.25));
        yield return ("Effects/panel-open", () => Whoosh(0.24, 700, 2600, 3).LowPass(5000).Edges().Normalize(0.35));
        // Swaps the two pitches of panel-open, falling from 2600 to 700 where that one rises.
        // Change them together to keep them opposites.
        yield return ("Effects/panel-close", () => Whoosh(0.22, 2600, 700, 4).LowPass(5000).Edges().Normalize(0.35));

        // --- looking around
        yield return ("Effects/wall-turn", () => Whoosh(0.38, 260, 1300, 5, 0.7).LowPass(3000).Edges().Normalize(0.4));
        yield return ("Effects/car-turn", () => Whoosh(0.36, 180, 700, 6, 0.8).Mix(Creak(0.3, 38, 7, new[] { 260.0, 540 }), 0.03, 0.25).Edges().Normalize(0.4));
        yield return ("Effects/closeup-open", () => Whoosh(0.2, 1100, 3600, 8).Mix(Click(2600, 6, 0.004, 9), 0.15, 0.3).Edges().Normalize(0.35));
        yield return ("Effects/closeup-back", () => Whoosh(0.22, 3200, 900, 10).Edges().Normalize(0.35));
        yield return ("Effects/zoom-in", () => Tone(0.3, t => 380 + 1500 * t, Sine).Apply(Swell(0.3, 0.05, 0.2)).Gain(0.4).Mix(Whoosh(0.3, 600, 2200, 11), 0, 0.5).Edges().Normalize(0.35));
        // Mirrors zoom-in exactly: over 0.3 seconds that tone climbs from 380 to 830 Hz (380 +
        // 1500 * 0.3) and this one goes from 830 back to 380. The two whooshes swap their ends as
        // well.
        yield return ("Effects/zoom-out", () => Tone(0.3, t => 830 - 1500 * t, Sine).Apply(Swell(0.3, 0.05, 0.2)).Gain(0.4).Mix(Whoosh(0.3, 2200, 600, 12), 0, 0.5).Edges().Normalize(0.35));

        // --- the inventory
        yield return ("Effects/slot-select", () => Click(1800, 6, 0.008, 13).Mix(Thump(520, 0.015), 0, 0.6).Edges().Normalize(0.45));
        yield return ("Effects/slot-empty", () => Click(2600, 8, 0.005, 14).Edges().Normalize(0.25));
        yield return ("Effects/pickup", () => Pluck(Midi(84), 0.3, 15, 0.8).Mix(Pluck(Midi(91), 0.45, 16, 0.8), 0.06).Mix(Whoosh(0.15, 1500, 4000, 17), 0, 0.3).Edges().Normalize(0.5));
        // Two clicks at 0 and 0.08 seconds come first, and the rising notes start at 0.14, after
        // both.
        yield return ("Effects/combine", () => Click(2100, 5, 0.006, 18).Mix(Click(2700, 5, 0.006, 19), 0.08)
            .Mix(Arpeggio(new[] { 72.0, 76, 79, 84 }, 0.05, 0.9, n => Bell(Midi(n), 0.8, Soft, 0.25)), 0.14, 0.8).Edges().Normalize(0.5));
        // The second thump is lower than the first, 205 after 230, with a faint click laid on it.
        yield return ("Effects/no-combine", () => Thump(230, 0.035).Mix(Thump(205, 0.035), 0.13).Mix(Click(700, 3, 0.01, 20), 0.13, 0.2).Edges().Normalize(0.4));
        yield return ("Effects/item-used", () => Click(950, 4, 0.025, 21).Mix(Thump(160, 0.06), 0, 0.8).Edges().Normalize(0.5));
        yield return ("Effects/nothing", () => Thump(140, 0.05).LowPass(500).Edges().Normalize(0.25));

        // --- lock wheels, each of its material
        yield return ("Effects/wheel-metal", () => Click(4200, 10, 0.004, 22).Mix(Click(2300, 8, 0.005, 23), 0.014, 0.7).Edges().Normalize(0.4));
        yield return ("Effects/wheel-wood", () => Click(1250, 5, 0.012, 24).Mix(Thump(340, 0.015), 0, 0.5).Edges().Normalize(0.45));
        yield return ("Effects/wheel-brass", () => Click(3100, 14, 0.008, 25).Mix(Bell(2900, 0.25, Bar, 0.05), 0, 0.25).Edges().Normalize(0.4));
        // Has no Edges call; the Swell envelope shapes both ends of this very short tone.
        yield return ("Effects/wheel-digital", () => Tone(0.05, _ => 1760, Square).LowPass(3500).Apply(Swell(0.05, 0.003, 0.01)).Normalize(0.2));
        yield return ("Effects/wheel-glass", () => Bell(2350, 0.25, Glass, 0.04).Mix(Click(5000, 4, 0.002, 26), 0, 0.3).Edges().Normalize(0.35));
        yield return ("Effects/wheel-plastic", () => Click(3500, 4, 0.005, 27).Mix(Thump(700, 0.008), 0, 0.4).Edges().Normalize(0.4));
        yield return ("Effects/wheel-ratchet", () => Ratchet(3, 0.025, 2800, 28).Normalize(0.4));
        yield return ("Effects/key-click", () => Click(2500, 2, 0.005, 29).Mix(Thump(300, 0.01), 0.004, 0.5).Edges().Normalize(0.4));

        // --- locks opening
        yield return ("Effects/latch-open", () => Click(1500, 4, 0.01, 30).Mix(Bell(1300, 0.45, Bar, 0.08), 0.02, 0.5).Mix(Thump(200, 0.03), 0.02, 0.6).Edges().Normalize(0.55));
        // The five ratchet clicks fall at 0 to 0.22 seconds, so the thump and the low click at 0.3
        // come after the last of them.
        yield return ("Effects/safe-handle", () => Ratchet(5, 0.055, 1900, 31).Mix(Thump(90, 0.12), 0.3, 1).Mix(Click(600, 3, 0.03, 32), 0.3, 0.6).Edges().Normalize(0.6));
        // The thump lands at 0.85, while the last tenth of a second of the creak is still
        // sounding.
        yield return ("Effects/safe-door", () => Creak(0.95, 55, 33, new[] { 330.0, 700, 1350 }).Mix(Thump(70, 0.14), 0.85, 0.9).Edges().Normalize(0.55));
        yield return ("Effects/keybox-open", () => Click(2600, 10, 0.008, 34).Mix(Bell(1800, 0.4, Bar, 0.06), 0, 0.3).Mix(Creak(0.45, 70, 35, new[] { 900.0, 1900 }), 0.08, 0.5).Edges().Normalize(0.5));
        yield return ("Effects/timebox-open", () => Beep(Midi(88), 0.09).Mix(Beep(Midi(93), 0.16), 0.1).Mix(Click(1400, 4, 0.01, 36), 0.3, 0.6).Edges().Normalize(0.4));
        yield return ("Effects/lattice-drop", () => Clatter(37).Mix(Thump(120, 0.08), 0.28, 0.8).Edges().Normalize(0.55));
        // The sine makes the pitch swing 6 percent either way, between about 310 and 350 Hz, 22
        // times a second, while Decay lets it die away.
        yield return ("Effects/padlock-spring", () => Click(3000, 5, 0.006, 38).Mix(Tone(0.45, t => 330 * (1 + 0.06 * Math.Sin(2 * Math.PI * 22 * t)), Tri).Apply(Decay(0.09)), 0.01, 0.45).Edges().Normalize(0.5));
        yield return ("Effects/podium-open", () => Click(2000, 6, 0.008, 39).Mix(Arpeggio(new[] { 84.0, 88, 91 }, 0.06, 1.0, n => Bell(Midi(n), 0.9, Glass, 0.25)), 0.05, 0.7).Edges().Normalize(0.5));
        yield return ("Effects/computer-unlock", () => Arpeggio(new[] { 72.0, 76, 79, 84 }, 0.08, 1.0, n => Keys(Midi(n), 0.7, 0.3)).Edges().Normalize(0.45));
        yield return ("Effects/kit-open", () => Click(2200, 3, 0.008, 40).Mix(Click(2000, 3, 0.008, 41), 0.07).Mix(Whoosh(0.25, 600, 1800, 42), 0.1, 0.4).Edges().Normalize(0.5));
        // The two clasps have different seeds, so their clicks are not exact copies of each other.
        yield return ("Effects/case-open", () => Clasp(43).Mix(Clasp(44), 0.12).Mix(Creak(0.35, 60, 45, new[] { 600.0, 1300 }), 0.22, 0.3).Edges().Normalize(0.55));
        yield return ("Effects/glovebox-open", () => Click(1900, 4, 0.01, 46).Mix(Thump(150, 0.08), 0.12, 0.9).Mix(Clatter(47), 0.16, 0.25).Edges().Normalize(0.55));

        // --- the computer's keypad
        yield return ("Effects/keypad-key", () => Beep(1200, 0.06).Mix(Click(2500, 2, 0.004, 48), 0, 0.3).Normalize(0.35));
        yield return ("Effects/keypad-wrong", () => Tone(0.34, _ => 140, Square).LowPass(1400).Apply(Swell(0.34, 0.005, 0.04)).Normalize(0.35));
        // Each beep lasts 0.12 seconds but the next one starts after 0.09, so neighbours overlap a
        // little.
        yield return ("Effects/keypad-win", () => Arpeggio(new[] { 79.0, 83, 86, 91 }, 0.09, 0.8, n => Beep(Midi(n), 0.12)).Normalize(0.4));

        // --- furniture of the room
        yield return ("Effects/drawer-open", () => Slide(0.42, 49, 500).Mix(Thump(210, 0.03), 0.38, 0.6).Edges().Normalize(0.5));
        yield return ("Effects/drawer-close", () => Slide(0.32, 50, 420).Mix(Thump(120, 0.05), 0.3, 1).Edges().Normalize(0.5));
        // The slide begins at 0.16 and ends at 0.56, and the thump at 0.52 comes 0.04 seconds
        // before that end, the same distance as in drawer-open. Moving or stretching the slide
        // means moving the thump too.
        yield return ("Effects/drawer-unlock", () => Click(3000, 8, 0.005, 51).Mix(Click(2000, 6, 0.008, 52), 0.08).Mix(Slide(0.4, 53, 500), 0.16, 0.9).Mix(Thump(210, 0.03), 0.52, 0.5).Edges().Normalize(0.5));
        yield return ("Effects/lid-open", () => Click(2600, 3, 0.006, 54).Mix(Click(1800, 3, 0.01, 55), 0.05).Edges().Normalize(0.45));
        yield return ("Effects/lid-close", () => Click(1500, 3, 0.008, 56).Mix(Thump(300, 0.02), 0, 0.6).Edges().Normalize(0.45));
        yield return ("Effects/wardrobe-open", () => Creak(0.8, 42, 57, new[] { 420.0, 900, 1700 }).Edges().Normalize(0.5));
        yield return ("Effects/wardrobe-close", () => Creak(0.35, 50, 58, new[] { 420.0, 900 }).Mix(Thump(100, 0.08), 0.3, 1).Edges().Normalize(0.55));
        yield return ("Effects/wardrobe-locked", () => Ratchet(3, 0.06, 700, 59).Mix(Thump(150, 0.03), 0.05, 0.5).Edges().Normalize(0.45));
        yield return ("Effects/cage-open", () => Creak(0.6, 95, 60, new[] { 1200.0, 2600, 3900 }).Mix(Click(3000, 8, 0.006, 61), 0, 0.4).Edges().Normalize(0.45));
        yield return ("Effects/exit-door", () => Click(2500, 8, 0.006, 62).Mix(Click(1700, 6, 0.01, 63), 0.1).Mix(Creak(1.3, 36, 64, new[] { 300.0, 650, 1200 }), 0.2, 1).Edges().Normalize(0.6));
        yield return ("Effects/mirror-hang", () => Bell(2600, 0.7, Glass, 0.18).Mix(Click(1200, 4, 0.01, 65), 0, 0.6).Edges().Normalize(0.45));
        yield return ("Effects/plug-in", () => Click(3500, 2, 0.003, 66).Mix(Thump(250, 0.02), 0, 0.7).Mix(Click(1200, 3, 0.006, 67), 0.02, 0.4).Edges().Normalize(0.55));
        yield return ("Effects/panel-off", () => Ratchet(2, 0.07, 2400, 68).Mix(Slide(0.3, 69, 900), 0.15, 0.7).Mix(Thump(180, 0.04), 0.42, 0.6).Edges().Normalize(0.5));
        yield return ("Effects/hatch-open", () => Click(2200, 6, 0.008, 70).Mix(Creak(0.35, 80, 71, new[] { 1000.0, 2100 }), 0.05, 0.5).Edges().Normalize(0.45));
        yield return ("Effects/handle-fit", () => Click(2800, 6, 0.006, 72).Mix(Thump(260, 0.03), 0.03, 0.6).Edges().Normalize(0.45));
        yield return ("Effects/window-open", () => Click(1800, 5, 0.01, 73).Mix(Whoosh(0.7, 300, 1400, 74, 0.6), 0.08, 0.7).Edges().Normalize(0.45));
        // The quiet tone climbs from 200 to 350 Hz over its half second.
        yield return ("Effects/tv-on", () => Thump(60, 0.05).Mix(NoiseWave(0.25, 75).HighPass(2000).Apply(Decay(0.05)), 0, 0.3).Mix(Tone(0.5, t => 200 + 300 * t, Sine).Apply(Swell(0.5, 0.1, 0.3)), 0.05, 0.15).Edges().Normalize(0.4));
        yield return ("Effects/spyglass", () => Whoosh(0.3, 1500, 4200, 76, 2).Mix(Click(3200, 8, 0.005, 77), 0.28, 0.6).Edges().Normalize(0.4));
        yield return ("Effects/book-up", () => Slide(0.22, 78, 1400).Mix(Thump(260, 0.02), 0.2, 0.5).Edges().Normalize(0.4));
        yield return ("Effects/book-down", () => Slide(0.2, 79, 1000).Mix(Thump(190, 0.03), 0.18, 0.7).Edges().Normalize(0.4));
        yield return ("Effects/books-open", () => Click(1400, 4, 0.01, 80).Mix(Creak(0.5, 60, 81, new[] { 500.0, 1100 }), 0.05, 0.6).Mix(Bell(Midi(84), 0.8, Soft, 0.25), 0.3, 0.3).Edges().Normalize(0.5));
        yield return ("Effects/dial-turn", () => Ratchet(3, 0.02, 3300, 82).Normalize(0.4));
        yield return ("Effects/dials-open", () => Click(1600, 4, 0.012, 83).Mix(Thump(180, 0.05), 0.05, 0.7).Mix(Bell(Midi(86), 0.7, Bar, 0.15), 0.1, 0.25).Edges().Normalize(0.5));
        yield return ("Effects/block-turn", () => Click(800, 3, 0.02, 84).Mix(Thump(170, 0.05), 0, 0.8).Mix(Click(2400, 6, 0.004, 85), 0.05, 0.3).Edges().Normalize(0.5));
        yield return ("Effects/power-on", () => Click(1800, 3, 0.01, 86).Mix(Hum(1.1, 100), 0.05, 0.6).Mix(Beep(Midi(84), 0.15), 0.5, 0.25).Edges().Normalize(0.5));
        yield return ("Effects/radio-switch", () => Click(2400, 5, 0.006, 87).Mix(NoiseWave(0.12, 88).BandPass(1800, 0.8).Apply(Decay(0.04)), 0.01, 0.4).Edges().Normalize(0.4));
        yield return ("Effects/poster-car", () => Whoosh(0.16, 1200, 2600, 89, 2).Mix(Click(3000, 6, 0.004, 90), 0.14, 0.5).Edges().Normalize(0.35));
        yield return ("Effects/poster-solved", () => Arpeggio(new[] { 79.0, 84, 88 }, 0.1, 0.9, n => Bell(Midi(n), 0.8, Soft, 0.25)).Normalize(0.45));
        yield return ("Effects/puzzle-pick", () => Click(2000, 2, 0.005, 91).Edges().Normalize(0.3));
        yield return ("Effects/puzzle-swap", () => Whoosh(0.17, 1500, 3200, 92, 1.5).Mix(Click(2200, 3, 0.004, 93), 0.15, 0.5).Edges().Normalize(0.35));
        yield return ("Effects/puzzle-win", () => Arpeggio(new[] { 72.0, 76, 79, 83, 86 }, 0.07, 1.1, n => Bell(Midi(n), 0.9, Glass, 0.25)).Normalize(0.45));
        // The clicks start 2 milliseconds apart and so are heard as one tick. Edges gets its own
        // values here instead of its defaults.
        yield return ("Effects/clock-tick", () => Click(3300, 12, 0.0025, 94).Mix(Click(1500, 10, 0.004, 95), 0.002, 0.5).Edges(0.5, 4).Normalize(0.3));
        yield return ("Effects/butterfly-catch", () => Flutter(0.35, 17, 96).Mix(Pluck(Midi(88), 0.4, 97, 0.9), 0.15, 0.6).Edges().Normalize(0.45));
        yield return ("Effects/raven-flyoff", () => Wings(98).Mix(Croak(99), 0.05, 0.8).Edges().Normalize(0.55));
        // Used as it comes, since Escape applies its own Edges and Normalize.
        yield return ("Effects/escape", () => Escape());

        // --- the car
        yield return ("Effects/web-turn", () => Click(4800, 6, 0.003, 100).Mix(Tone(0.02, _ => 2000, Square).LowPass(4000).Apply(Decay(0.006)), 0, 0.3).Edges().Normalize(0.35));
        yield return ("Effects/car-power", () => Click(1500, 3, 0.01, 101).Mix(Hum(1.2, 82), 0.02, 0.7).Mix(Arpeggio(new[] { 76.0, 83, 88 }, 0.08, 0.8, n => Beep(Midi(n), 0.1)), 0.55, 0.3).Edges().Normalize(0.5));
        yield return ("Effects/light-switch", () => Click(2500, 5, 0.004, 102).Mix(Click(1300, 3, 0.008, 103), 0.015, 0.7).Edges().Normalize(0.4));
        // The pitch creeps from 170 to about 184 Hz. Swell shapes both ends, so Edges is left out.
        yield return ("Effects/mirror-motor", () => Tone(0.36, t => 170 + 40 * t, p => 0.6 * Saw(p) + 0.4 * Square(p)).LowPass(900).Apply(Swell(0.36, 0.03, 0.06)).Mix(Click(2500, 5, 0.004, 104), 0.33, 0.2).Normalize(0.3));
        yield return ("Effects/belt-clip", () => Click(3800, 8, 0.005, 105).Mix(Click(2500, 10, 0.007, 106), 0.02, 0.6).Edges().Normalize(0.4));
        yield return ("Effects/belt-lock", () => Clasp(107).Mix(Thump(160, 0.04), 0, 0.6).Mix(Beep(Midi(81), 0.12), 0.12, 0.25).Edges().Normalize(0.5));
        yield return ("Effects/knob-fan", () => Click(2000, 6, 0.006, 108).Mix(Whoosh(0.4, 400, 900, 109, 0.6), 0.02, 0.35).Edges().Normalize(0.4));
        yield return ("Effects/knob-temp", () => Click(1600, 6, 0.008, 110).Mix(Thump(400, 0.01), 0, 0.4).Edges().Normalize(0.4));
        yield return ("Effects/temp-button", () => Click(2200, 3, 0.005, 111).Mix(Beep(Midi(86), 0.05), 0.01, 0.3).Edges().Normalize(0.35));
        yield return ("Effects/window-fog", () => NoiseWave(1.5, 112).HighPass(1500).LowPass(5000).Apply(Swell(1.5, 0.7, 0.7)).Edges().Normalize(0.25));
        yield return ("Effects/cd-button", () => Click(2700, 4, 0.004, 113).Mix(Beep(Midi(91), 0.04), 0.01, 0.25).Edges().Normalize(0.35));
        // Math.Min stops the climb: the motor tone goes from 120 to 420 Hz in the first third of a
        // second and then holds.
        yield return ("Effects/disk-in", () => Slide(0.3, 114, 1600).Mix(Tone(0.6, t => 120 + 300 * Math.Min(1, t * 3), Saw).LowPass(700).Apply(Swell(0.6, 0.1, 0.25)), 0.25, 0.3).Edges().Normalize(0.45));
        yield return ("Effects/tape-cut", () => Whoosh(0.25, 2500, 6000, 115, 0.7).Mix(Clatter(116), 0, 0.15).Edges().Normalize(0.4));
        yield return ("Effects/cover-off", () => Click(1300, 2, 0.012, 117).Mix(Click(2600, 3, 0.006, 118), 0.04).Mix(Thump(220, 0.03), 0.06, 0.5).Edges().Normalize(0.5));
        yield return ("Effects/glass-fit", () => Click(3000, 4, 0.004, 119).Mix(Bell(3100, 0.4, Glass, 0.08), 0.01, 0.35).Edges().Normalize(0.4));
        yield return ("Effects/lens", () => Whoosh(0.3, 900, 2600, 120, 1.5).Edges().Normalize(0.3));
        yield return ("Effects/car-door", () => Clasp(121).Mix(Creak(0.6, 48, 122, new[] { 280.0, 620 }), 0.08, 0.6).Mix(Whoosh(0.6, 300, 900, 123, 0.6), 0.1, 0.4).Edges().Normalize(0.55));
        yield return ("Effects/flap", () => Whoosh(0.18, 500, 1300, 124, 0.8).Mix(Thump(260, 0.02), 0.15, 0.5).Edges().Normalize(0.4));
        // The tone drops from 900 to 540 Hz within its 0.06 seconds.
        yield return ("Effects/pill", () => Tone(0.06, t => 900 - 6000 * t, Sine).Apply(Decay(0.015)).Mix(Click(2800, 3, 0.003, 125), 0, 0.4).Edges().Normalize(0.35));

        // --- loops: the butterfly, the radio's channels, the CD player's tracks
        yield return ("Loops/butterfly", () => FlutterLoop(126));
        for (int c = 1; c <= 7; c++)
        {
            // The function must capture a copy. The loop variable is shared by all passes, so a
            // caller that collected the functions first and ran them later would get channel 8
            // from each.
            int channel = c;
            yield return ($"Loops/radio-{channel}", () => Radio(channel));
        }
        for (int k = 1; k <= 6; k++)
        {
            // Copied for the same reason as the channel above; uncopied, functions run after the
            // loop would all see track 7.
            int track = k;
            yield return ($"Loops/cd-{track}", () => Cd(track));
        }

        // --- the scores
        yield return ("Scores/menu", Scores.Menu);
        yield return ("Scores/room", Scores.Room);
        yield return ("Scores/car", Scores.Car);
    }

    // ----- building blocks shared by several effects

    private static Wave Arpeggio(double[] notes, double gap, double seconds, Func<double, Wave> voice)
    {
        // Long enough for the last note to ring: ui-loaded has four notes, a gap of 0.07 and 1.3
        // seconds, which makes 1.58, and its last note starts at 0.21. The voice is given the
        // entry of the notes array unchanged, so callers working with note numbers apply Midi
        // themselves.
        var w = new Wave(seconds + gap * notes.Length);
        for (int i = 0; i < notes.Length; i++) w.Mix(voice(notes[i]), i * gap, 1);
        return w.Edges();
    }

    /// <summary>
    /// The fade at the end is capped at half the length, so a short beep still fits its envelope:
    /// 0.04 seconds gets 0.02 and not 0.03. The bit of triangle wave makes the tone less plain than
    /// a pure sine.
    /// </summary>
    private static Wave Beep(double hz, double seconds) =>
        Tone(seconds, _ => hz, p => 0.8 * Sine(p) + 0.2 * Tri(p)).Apply(Swell(seconds, 0.004, Math.Min(0.03, seconds / 2)));

    private static Wave Ratchet(int teeth, double gap, double hz, uint seed)
    {
        // The extra 0.05 seconds leave the last tooth room to die away.
        var w = new Wave(teeth * gap + 0.05);
        // Each tooth is 5 percent of the base pitch higher and a tenth quieter: with 2800 Hz and
        // three teeth, 2800, 2940 and 3080 at gains 1, 0.9 and 0.8. The gain reaches zero at the
        // eleventh tooth, so keep the count to ten. Multiplying the seed by 31 keeps the teeth of
        // recipes with neighbouring seeds from sharing one: seed 28 uses 868 to 870, and 29 starts
        // at 899.
        for (int i = 0; i < teeth; i++) w.Mix(Click(hz * (1 + 0.05 * i), 7, 0.004, seed * 31 + (uint)i), i * gap, 1 - 0.1 * i);
        return w.Edges();
    }

    /// <summary>
    /// Filtered noise whose loudness trembles 31 times a second. The 0.3 scales only the sine, so
    /// the factor moves between 0.35 and 0.65 before the envelope is applied. Normalize(1) at the
    /// end evens out what the filters took away, so the gain a caller gives in Mix means the same
    /// at each pitch. The seed comes before the pitch in the arguments.
    /// </summary>
    private static Wave Slide(double seconds, uint seed, double hz) =>
        NoiseWave(seconds, seed).BandPass(hz, 0.7).LowPass(hz * 2)
            .Apply(t => (0.5 + 0.5 * Math.Sin(2 * Math.PI * 31 * t) * 0.3) * Swell(seconds, 0.04, 0.08)(t)).Normalize(1);

    /// <summary>
    /// A click followed 5 milliseconds later by a short ringing tone that wavers 5 percent around
    /// 520 Hz, 30 times a second.
    /// </summary>
    private static Wave Clasp(uint seed) =>
        Click(2800, 6, 0.006, seed).Mix(Tone(0.18, t => 520 * (1 + 0.05 * Math.Sin(2 * Math.PI * 30 * t)), Tri).Apply(Decay(0.04)), 0.005, 0.35);

    private static Wave Clatter(uint seed)
    {
        // One generator supplies both pitch and timing, so the order of the draws is part of the
        // sound. Adding a draw or swapping two changes each piece that follows, even with the same
        // seed.
        var n = new Noise(seed);
        var w = new Wave(0.45);
        // Seven small bells about 0.045 seconds apart, each shifted a little by the noise and
        // quieter than the one before, from gain 0.8 down to 0.26.
        for (int i = 0; i < 7; i++)
            w.Mix(Bell(2600 + 2000 * Math.Abs(n.Next()), 0.2, Bar, 0.03), i * 0.045 + 0.02 * Math.Abs(n.Next()), 0.8 - 0.09 * i);
        return w.Edges();
    }

    /// <summary>
    /// Winds up like something being switched on: the pitch starts at 60 percent and reaches hz
    /// after half a second, so 100 Hz begins at 60. The second and third harmonics give the sine
    /// its buzz, and the low-pass comes last to soften the whole.
    /// </summary>
    private static Wave Hum(double seconds, double hz) =>
        Tone(seconds, t => hz * (0.6 + 0.4 * Math.Min(1, t * 2)), p => Sine(p) + 0.4 * Sine(2 * p) + 0.2 * Sine(3 * p))
            .Apply(Swell(seconds, 0.4, 0.4)).LowPass(1200);

    /// <summary>
    /// The absolute sine touches zero between beats and peaks beatsPerSecond times a second. The
    /// sixth power narrows those peaks, so separate beats are heard and not a steady tremble.
    /// </summary>
    private static Wave Flutter(double seconds, double beatsPerSecond, uint seed) =>
        NoiseWave(seconds, seed).BandPass(1400, 1.2).Apply(t => Math.Pow(Math.Abs(Math.Sin(Math.PI * beatsPerSecond * t)), 6)).Normalize(1);

    /// <summary>Soft wingbeats for as long as the butterfly flies: one second, beats that fit it exactly.</summary>
    private static Wave FlutterLoop(uint seed)
    {
        // At 14 beats in 1.0 second the gate is zero at the start and again at the end, where the
        // sine has gone through 14 half turns. A count that is not whole would break off in
        // mid-beat and make the loop jump.
        return Flutter(1.0, 14, seed).Looped(x => x.LowPass(3000)).Normalize(0.12);
    }

    private static Wave Wings(uint seed)
    {
        var w = new Wave(1.2);
        for (int i = 0; i < 7; i++)
        {
            // The step itself grows, so the beats slow down: the first four start at 0, 0.13, 0.30
            // and 0.51 seconds.
            double at = i * (0.11 + 0.02 * i);
            w.Mix(Whoosh(0.1, 300, 900, seed + (uint)i, 0.7), at, 1 - 0.12 * i);
        }
        return w;
    }

    /// <summary>
    /// Two short calls, the second 0.26 seconds after the first and 8 Hz lower. Each is a falling
    /// sawtooth with a little noise, sent through two resonances at 750 and 1300 Hz that give it a
    /// throat.
    /// </summary>
    private static Wave Croak(uint seed)
    {
        var w = new Wave(0.6);
        for (int k = 0; k < 2; k++)
        {
            var c = Tone(0.2, t => 210 - 60 * t - 8 * k, Saw).Mix(NoiseWave(0.2, seed + (uint)k), 0, 0.1).Apply(Swell(0.2, 0.02, 0.08));
            // The length here is a count of samples taken from the source wave, not seconds as in
            // new Wave(0.6).
            var f = new Wave(c.Length);
            // Both filters need the unfiltered call as input, so each gets its own copy; chained
            // on one wave, the second would filter the first one's output.
            f.Mix(Copy(c).BandPass(750, 5), 0, 1).Mix(Copy(c).BandPass(1300, 6), 0, 0.7);
            w.Mix(f, k * 0.26, 1);
        }
        return w;
    }

    /// <summary>
    /// Duplicates the samples, so that filtering or mixing into the result leaves the source as it
    /// was.
    /// </summary>
    private static Wave Copy(Wave w)
    {
        var c = new Wave(w.Length);
        Array.Copy(w.S, c.S, w.Length);
        return c;
    }

    private static Wave Escape()
    {
        var w = new Wave(3.2);
        double[] chord = { 60, 64, 67, 72 };
        // The plucked chord is spread, its notes starting at 0, 0.09, 0.18 and 0.27 seconds, and
        // the bells enter at 0.4 over its ringing. Each string has its own seed.
        for (int i = 0; i < chord.Length; i++) w.Mix(Pluck(Midi(chord[i]), 2.5, 130 + (uint)i, 0.7, 0.998), i * 0.09, 0.6);
        w.Mix(Arpeggio(new[] { 79.0, 84, 88, 91 }, 0.12, 2.2, n => Bell(Midi(n), 2.0, Soft, 0.6)), 0.4, 0.7);
        w.Mix(Pad(new[] { 48.0, 55, 64, 67 }, 3.2, 131, 1400).Apply(Swell(3.2, 0.5, 1.5)), 0, 0.5);
        return w.Edges(2, 200).Normalize(0.6);
    }

    // ----- the radio's seven channels: each its own kind of programme, two to four seconds, through a small speaker

    private static Wave Radio(int channel)
    {
        // The last arm serves channel 7, and any other number too. In channels 1 and 6 the
        // loudness wave fits the loop: 3 a second over 2 seconds, and 6 a second over the 3
        // seconds that four beats at 80 take, are whole cycles. Channel 5 chooses its instrument
        // by pitch: under 50 Hz a thump, over 2000 a click, anything between a plucked string. Its
        // table comes from Beat, so notes there must stay on the right side of those limits.
        var w = channel switch
        {
            1 => NoiseWave(2.0, 140).BandPass(1600, 0.5).Apply(t => 0.7 + 0.3 * Math.Sin(2 * Math.PI * 3 * t)).Normalize(0.5),
            2 => Tune(90, 6, new (double, double, double)[] { (67, 0, 1), (71, 1, 1), (74, 2, 1), (72, 3, 2), (71, 5, 1) },
                (hz, len, k) => Pluck(hz, len + 0.4, 141 + (uint)k, 0.6, 0.997)).Mix(Tune(90, 6, new (double, double, double)[] { (43, 0, 3), (50, 3, 3) },
                (hz, len, k) => Pluck(hz, len, 142 + (uint)k, 0.3, 0.998)), 0, 0.7),
            3 => Babble(143),
            4 => Morse(),
            5 => Tune(120, 8, Beat(), (hz, len, k) => hz < 50 ? Thump(hz * 1.5, 0.08, 0.4) : hz > 2000 ? Click(6000, 2, 0.01, 144 + (uint)k) : Pluck(hz, len, 145 + (uint)k, 0.4)),
            6 => Tune(80, 4, new (double, double, double)[] { (57, 0, 4), (60, 0, 4), (64, 0, 4), (69, 2, 2) },
                (hz, len, k) => Organ(hz, len + 0.6)).Apply(t => 0.75 + 0.25 * Math.Sin(2 * Math.PI * 6 * t)),
            _ => Tune(100, 6, new (double, double, double)[] { (84, 0, 1.5), (86, 1.5, 0.5), (88, 2, 1), (91, 3, 1), (88, 4, 2) },
                (hz, len, k) => Tone(len + 0.1, t => hz * (1 + 0.006 * Math.Sin(2 * Math.PI * 5 * t)), Sine).Apply(Swell(len + 0.1, 0.05, 0.1))),
        };
        // The shared finish gives all channels the same narrow band, 300 to 3200 Hz, and the same
        // level, whatever the arm above produced.
        return w.Looped(x => x.HighPass(300).LowPass(3200)).Normalize(0.35);
    }

    /// <summary>
    /// Radio asks for 0.6 seconds more than the note's length, so the half-second fade falls after
    /// the note and not inside it.
    /// </summary>
    private static Wave Organ(double hz, double seconds) =>
        Tone(seconds, _ => hz, p => Sine(p) + 0.5 * Sine(2 * p) + 0.25 * Sine(4 * p)).Apply(Swell(seconds, 0.15, 0.5));

    /// <summary>
    /// Builds channel 5's table over eight beats, the number Radio gives to Tune. The entries need
    /// not be in order of time: drums come first, then the bass.
    /// </summary>
    private static (double, double, double)[] Beat()
    {
        var n = new List<(double, double, double)>();
        for (int b = 0; b < 8; b++)
        {
            // Note 30 is about 46 Hz, just under the limit of 50 that Radio uses to pick the
            // thump.
            n.Add((30, b, 0.5));                          // kick (a low note is a thump)
            // Note 127 is about 12,500 Hz, far above the click limit of 2000. It starts half a
            // beat late, between two kicks.
            n.Add((127, b + 0.5, 0.2));                   // hat (a top note is a click)
        }
        double[] bass = { 40, 40, 43, 45, 40, 40, 47, 45 };
        // Raised by an octave: 40 becomes 52, about 165 Hz, which lies between the two limits and
        // is therefore plucked. The bass array needs one entry for each of the eight beats.
        for (int b = 0; b < 8; b++) n.Add((bass[b] + 12, b, 0.9));
        return n.ToArray();
    }

    private static Wave Babble(uint seed)
    {
        // a voice in another room: a buzzing pitch through vowel resonances that change every syllable
        var noise = new Noise(seed);
        // Three seconds, while the loop below starts no syllable at 2.8 or later.
        var w = new Wave(3.0);
        double t0 = 0;
        (double, double)[] vowels = { (700, 1200), (400, 2000), (300, 900), (600, 1000), (500, 1700) };
        // The loop ends because each pass moves t0 on by at least 0.14 seconds, the shortest
        // syllable plus the shorter pause. The order of the draws, length, vowel, pitch and pause,
        // decides how the babble sounds.
        while (t0 < 2.8)
        {
            double len = 0.12 + 0.1 * Math.Abs(noise.Next());
            // The remainder keeps the index valid if the noise gives exactly 1: that makes 5, and
            // 5 % 5 picks the first vowel.
            var (f1, f2) = vowels[(int)(Math.Abs(noise.Next()) * vowels.Length) % vowels.Length];
            double pitch = 120 + 25 * noise.Next();
            var src = Tone(len, t => pitch * (1 - 0.2 * t), Saw).Apply(Swell(len, 0.02, 0.04));
            // The two resonances work side by side on the same buzz, so each filters its own copy,
            // with the upper one at a gain of 0.6.
            var syl = Copy(src).BandPass(f1, 6).Mix(Copy(src).BandPass(f2, 8), 0, 0.6);
            // MixLooped and not Mix, because a late syllable can pass the end: one starting just
            // before 2.8 and lasting 0.22 seconds would finish near 3.02.
            w.MixLooped(syl, t0, 1);
            // A small draw, under 0.2, makes a longer pause as between words; otherwise syllables
            // follow after 0.02 seconds.
            t0 += len + (Math.Abs(noise.Next()) < 0.2 ? 0.15 : 0.02);
        }
        // The faint hiss uses the next seed, so it does not repeat the noise that chose the
        // syllables.
        return w.Mix(NoiseWave(3.0, seed + 1).BandPass(2000, 0.7), 0, 0.03);
    }

    private static Wave Morse()
    {
        // The unit for the whole rhythm: a dash is three dots, 0.24 seconds, and the silence after
        // each sign is one. Changing it speeds up or slows down everything together, but the
        // wave's length of 2.4 seconds is set apart from it.
        const double dot = 0.08;
        string code = "-.-. --.- "; // dots, dashes and gaps of one call
        var w = new Wave(2.4);
        double t = 0.1;
        foreach (var c in code)
        {
            // A space makes no sound and only moves time on. Together with the silence after the
            // sign before it, the gap is five dots.
            if (c == ' ') { t += dot * 4; continue; }
            double len = c == '.' ? dot : dot * 3;
            w.Mix(Beep(700, len), t, 1);
            t += len + dot;
        }
        return w.Mix(NoiseWave(2.4, 147).BandPass(1200, 0.6), 0, 0.05);
    }

    // ----- the CD's six tracks: short tunes, each its own tempo, key and instrument

    private static Wave Cd(int track)
    {
        // The last arm serves track 6. The first two numbers of each Tune are tempo and beats, and
        // both are repeated further down for the bass. In track 3 the tone fills only 0.8 of its
        // note, which leaves a small gap between notes.
        var w = track switch
        {
            1 => Tune(112, 8, Melody(new[] { 64.0, 67, 71, 69, 67, 64, 62, 64 }, 1), (hz, len, k) => Pluck(hz, len + 0.3, 150 + (uint)k, 0.7)),
            2 => Tune(96, 8, Melody(new[] { 72.0, 0, 76, 79, 77, 0, 74, 72 }, 1), (hz, len, k) => Bell(hz, len + 0.6, Bar, 0.3)),
            3 => Tune(140, 8, Melody(new[] { 69.0, 72, 76, 72, 74, 77, 81, 77 }, 1), (hz, len, k) => Tone(len * 0.8, _ => hz, Square).LowPass(2500).Apply(Swell(len * 0.8, 0.005, 0.04))),
            4 => Tune(84, 6, Melody(new[] { 60.0, 64, 67, 65, 64, 62 }, 1), (hz, len, k) => Keys(hz, len + 0.5, 0.5)),
            5 => Tune(126, 8, Melody(new[] { 79.0, 76, 72, 76, 79, 84, 83, 79 }, 1), (hz, len, k) => Bell(hz, len + 0.3, new[] { 1, 3.9, 9.2 }, 0.12)),
            _ => Tune(100, 8, Strums(), (hz, len, k) => Pluck(hz, len + 0.2, 160 + (uint)k, 0.5, 0.997)),
        };
        // a bass line under each, so every track is a little song and not a ring tone
        int beats = track is 4 ? 6 : 8;
        // Must match the tempo given to Tune in the arm for the same track, as the beat count must
        // too, or the bass drifts away from the melody.
        double bpm = track switch { 1 => 112, 2 => 96, 3 => 140, 4 => 84, 5 => 126, _ => 100 };
        // Note numbers for the bass, one for each track; the second half of the tune plays five
        // semitones higher.
        double root = track switch { 1 => 40, 2 => 48, 3 => 45, 4 => 36, 5 => 43, _ => 38 };
        // Two long notes, each half the tune: track 1 holds 40 for beats 0 to 4 and 45 for beats 4
        // to 8, about 82 and 110 Hz. Track 4 has six beats and so changes at beat 3.
        w.Mix(Tune(bpm, beats, new (double, double, double)[] { (root, 0, beats / 2.0), (root + 5, beats / 2.0, beats / 2.0) },
            (hz, len, k) => Tone(len, _ => hz, Tri).Apply(Swell(len, 0.02, 0.2))), 0, 0.4);
        return w.Looped(x => x.LowPass(5000)).Normalize(0.4);
    }

    /// <summary>
    /// Lays equal notes end to end. Zero or less is a rest: nothing is added, but the place still
    /// counts because the start comes from the index. In track 2 the notes 72, 0, 76 start at beats
    /// 0 and 2, with beat 1 silent.
    /// </summary>
    private static (double, double, double)[] Melody(double[] notes, double beat)
    {
        var list = new List<(double, double, double)>();
        for (int i = 0; i < notes.Length; i++)
            if (notes[i] > 0) list.Add((notes[i], i * beat, beat));
        return list.ToArray();
    }

    private static (double, double, double)[] Strums()
    {
        var list = new List<(double, double, double)>();
        // Four chords of two beats each fill the eight beats Cd gives to track 6.
        double[][] chords = { new[] { 50.0, 57, 62, 66 }, new[] { 55.0, 59, 62, 67 }, new[] { 57.0, 61, 64, 69 }, new[] { 55.0, 59, 62, 67 } };
        // Strings follow each other by 0.06 of a beat, 0.036 seconds at tempo 100, which sounds
        // like a hand drawn across them. The last starts at 0.18 and lasts 1.8 beats, so in the
        // table a chord ends at 1.98, just before the next begins.
        for (int c = 0; c < 4; c++)
            for (int s = 0; s < chords[c].Length; s++) list.Add((chords[c][s], c * 2 + s * 0.06, 1.8));
        return list.ToArray();
    }
}
