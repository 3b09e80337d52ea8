/*
 * Writes three sixteen-bar loops as lists of notes and turns them into stereo clips. Compose picks
 * a track; its method creates a MusicComposer of its own, walks the bars, adds drum, bass, pad and
 * pluck notes, adds the lead from bar 8 on, and ends with Render. Bars count from 0 and have four
 * beats, and the composer takes positions in beats from the start of the piece. The chord and root
 * tables need sixteen entries and the lead table eight, since the bar number indexes them
 * directly. Nothing is cached here, so a call to Compose synthesizes the whole piece again.
 */
namespace StuntDrive.Engine.Audio.Library;

/// <summary>
/// The three level tracks, one per environment: a bright major-key day track, a warm half-time dusk track and a
/// driving minor-key night track. Each is sixteen bars: eight of groove with an arpeggio, eight with a melody on
/// top, so a long session hears a song, not a ringtone.
/// </summary>
internal static class LevelMusic
{
    /// <summary>
    /// At counts beats from the start of the note's own bar, not of the piece; the loops add the
    /// bar's first beat. Midi is a note number with 60 as middle C.
    /// </summary>
    private readonly record struct Note(float At, float Beats, int Midi);

    private static Note N(float at, float beats, int midi) => new(at, beats, midi);

    /// <summary>
    /// Environment 1 has no arm of its own: it reaches Sunrise through the default, as does any
    /// number other than 2 or 3.
    /// </summary>
    public static AudioClip Compose(int environment) => environment switch
    {
        2 => Afterglow(),
        3 => NightRun(),
        _ => Sunrise(),
    };

    /// <summary>Day: 118 bpm in C major, four on the floor, offbeat hats, a sparkling arpeggio, a singable hook.</summary>
    private static AudioClip Sunrise()
    {
        // Sixteen bars are 64 beats, so the loop lasts 64 * 60 / 118, about 32.5 seconds. The bar
        // count must match the loop below, because the composer folds whatever lies past it onto
        // the start.
        var m = new MusicComposer(118f, 16, seed: 1);
        // The chords are inverted to keep the voices close: from C to G, 60 falls to 59, 64 to 62,
        // and 67 stays. The first number is therefore the lowest note, not always the root, which
        // is why the bass has its own table.
        int[] C = { 60, 64, 67 }, G = { 59, 62, 67 }, Am = { 60, 64, 69 }, F = { 60, 65, 69 };
        // The piece ends on two bars of G, the dominant, which pulls back to the C of bar 0 when
        // the loop repeats.
        var chords = new[] { C, G, Am, F, C, G, F, G, Am, F, C, G, Am, F, G, G };
        int[] roots = { 36, 43, 45, 41, 36, 43, 41, 43, 45, 41, 36, 43, 45, 41, 43, 43 };
        var lead = new[]
        {
            new[] { N(0, 1, 76), N(1, 0.5f, 79), N(1.5f, 1.5f, 81), N(3, 1, 79) },
            new[] { N(0, 1, 81), N(1, 0.5f, 79), N(1.5f, 0.5f, 77), N(2, 2, 76) },
            new[] { N(0, 0.5f, 76), N(0.5f, 0.5f, 79), N(1, 1.5f, 84), N(2.5f, 0.5f, 83), N(3, 1, 79) },
            new[] { N(0, 2, 74), N(2, 1, 71), N(3, 1, 74) },
            new[] { N(0, 1, 76), N(1, 0.5f, 79), N(1.5f, 1.5f, 81), N(3, 1, 84) },
            new[] { N(0, 1.5f, 86), N(1.5f, 0.5f, 84), N(2, 2, 81) },
            new[] { N(0, 1, 83), N(1, 0.5f, 81), N(1.5f, 1.5f, 79), N(3, 1, 74) },
            new[] { N(0, 3, 79) },
        };
        // Indexes into the bar's four tones, one per sixteenth note, so the values must stay
        // within 0 to 3.
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 2, 1, 0, 1 };
        for (int bar = 0; bar < 16; bar++)
        {
            float b0 = bar * 4;
            var ch = chords[bar];
            m.Pad(b0, 4, ch, 0.9f, 0.45f);
            for (int e = 0; e < 8; e++)
                m.Bass(b0 + e * 0.5f, 0.42f, roots[bar] + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 1f : 0.75f, 0.35f);
            for (int beat = 0; beat < 4; beat++)
            {
                float b = b0 + beat;
                // The last beat of bars 7 and 15 has no kick, which leaves room for the snare fill
                // and also leaves pads and bass unducked there.
                if (!(bar % 8 == 7 && beat == 3)) m.Kick(b);
                if (beat % 2 == 1) m.Snare(b, 0.9f);
                m.Hat(b + 0.5f, 0.8f, open: true, pan: 0.3f);
                m.Hat(b + 0.25f, 0.35f, pan: -0.3f);
                m.Hat(b + 0.75f, 0.3f, pan: -0.3f);
            }
            // Four sixteenths from beat 3, rising from 0.5 to 0.95; the first lands together with
            // the regular snare on that beat.
            if (bar % 8 == 7)
                for (int k = 0; k < 4; k++) m.Snare(b0 + 3 + k * 0.25f, 0.5f + 0.15f * k, 0.08f);
            // The chord an octave up plus its lowest note two octaves up: C gives 72, 76, 79, 84.
            int[] tones = { ch[0] + 12, ch[1] + 12, ch[2] + 12, ch[0] + 24 };
            bool melody = bar >= 8;
            // The arpeggio drops to about half its level once the melody enters, so the lead
            // stands out.
            for (int s = 0; s < 16; s++)
                m.Pluck(b0 + s * 0.25f, 0.25f, tones[arp[s]], (melody ? 0.45f : 0.85f) * (s % 4 == 0 ? 1f : 0.75f), s % 2 == 0 ? -0.35f : 0.35f);
            if (melody)
                foreach (var n in lead[bar - 8]) m.Lead(b0 + n.At, n.Beats, n.Midi);
        }
        return m.Render("Music: Sunrise");
    }

    /// <summary>Dusk: 100 bpm in A minor, half-time drums with a big snare, a pulsing sixteenth bass, a slow melody.</summary>
    private static AudioClip Afterglow()
    {
        var m = new MusicComposer(100f, 16, seed: 2);
        int[] Am = { 57, 60, 64 }, F = { 57, 60, 65 }, C = { 55, 60, 64 }, G = { 55, 59, 62 }, E = { 56, 59, 64 }, Dm = { 57, 62, 65 };
        // Both closing bars are E, whose G sharp (56) leads back to the opening A minor; the lead
        // touches the same note, 80, in bar 14.
        var chords = new[] { Am, F, C, G, Am, F, G, E, Dm, Am, F, G, Dm, Am, E, E };
        int[] roots = { 45, 41, 36, 43, 45, 41, 43, 40, 38, 45, 41, 43, 38, 45, 40, 40 };
        var lead = new[]
        {
            new[] { N(0, 1.5f, 69), N(1.5f, 0.5f, 72), N(2, 2, 74) },
            new[] { N(0, 1.5f, 76), N(1.5f, 0.5f, 74), N(2, 1, 72), N(3, 1, 69) },
            new[] { N(0, 1, 72), N(1, 0.5f, 74), N(1.5f, 1.5f, 76), N(3, 1, 79) },
            new[] { N(0, 2, 77), N(2, 1, 76), N(3, 1, 74) },
            new[] { N(0, 2, 81), N(2, 1, 79), N(3, 1, 77) },
            new[] { N(0, 2, 76), N(2, 1, 72), N(3, 1, 76) },
            new[] { N(0, 1, 74), N(1, 1, 76), N(2, 2, 80) },
            new[] { N(0, 3, 76) },
        };
        for (int bar = 0; bar < 16; bar++)
        {
            float b0 = bar * 4;
            var ch = chords[bar];
            m.Pad(b0, 4, ch, 1f, 0.6f);
            for (int s = 0; s < 16; s++)
                m.Bass(b0 + s * 0.25f, 0.2f, roots[bar] + (s % 2 == 1 ? 12 : 0), s % 4 == 0 ? 1f : 0.7f, 0.25f);
            m.Kick(b0);
            m.Kick(b0 + 2);
            if (bar % 2 == 1) m.Kick(b0 + 3.5f, 0.8f);
            m.Snare(b0 + 1, 1f, 0.22f);
            m.Snare(b0 + 3, 1f, 0.22f);
            for (int e = 0; e < 8; e++) m.Hat(b0 + e * 0.5f, e % 2 == 1 ? 0.7f : 0.4f, open: e == 7, pan: 0.25f);
            bool melody = bar >= 8;
            int[] tones = { ch[0] + 12, ch[2] + 12, ch[1] + 12, ch[2] + 12 };
            // Half a beat is 0.3 seconds here, below the 0.35 second minimum in Pluck, so
            // neighbouring notes overlap slightly.
            for (int e = 0; e < 8; e++)
                m.Pluck(b0 + e * 0.5f, 0.5f, tones[e % 4], melody ? 0.4f : 0.75f, e % 2 == 0 ? -0.4f : 0.4f, send: 0.45f);
            if (melody)
                foreach (var n in lead[bar - 8]) m.Lead(b0 + n.At, n.Beats, n.Midi, 1.1f);
        }
        return m.Render("Music: Afterglow");
    }

    /// <summary>Night: 128 bpm in D minor, rolling offbeat bass, sixteenth hats, a restless arpeggio and a hook.</summary>
    private static AudioClip NightRun()
    {
        var m = new MusicComposer(128f, 16, seed: 3);
        int[] Dm = { 57, 62, 65 }, Bb = { 58, 62, 65 }, F = { 57, 60, 65 }, C = { 55, 60, 64 }, A = { 57, 61, 64 }, Gm = { 55, 58, 62 };
        var chords = new[] { Dm, Bb, F, C, Dm, Bb, C, A, Gm, Bb, Dm, C, Gm, Bb, A, A };
        int[] roots = { 38, 46, 41, 36, 38, 46, 36, 45, 43, 46, 38, 36, 43, 46, 45, 45 };
        var lead = new[]
        {
            new[] { N(0, 1, 74), N(1, 1, 77), N(2, 1.5f, 79), N(3.5f, 0.5f, 77) },
            new[] { N(0, 1, 77), N(1, 1, 74), N(2, 2, 70) },
            new[] { N(0, 0.5f, 69), N(0.5f, 0.5f, 74), N(1, 1, 77), N(2, 1.5f, 81), N(3.5f, 0.5f, 79) },
            new[] { N(0, 1, 79), N(1, 1, 76), N(2, 2, 72) },
            new[] { N(0, 1, 74), N(1, 1, 77), N(2, 1, 79), N(3, 1, 82) },
            new[] { N(0, 1.5f, 81), N(1.5f, 0.5f, 79), N(2, 2, 77) },
            new[] { N(0, 1, 76), N(1, 1, 73), N(2, 1, 76), N(3, 1, 81) },
            new[] { N(0, 3, 81) },
        };
        int[] arp = { 0, 2, 1, 3, 0, 2, 1, 2, 0, 2, 1, 3, 2, 1, 3, 1 };
        for (int bar = 0; bar < 16; bar++)
        {
            float b0 = bar * 4;
            var ch = chords[bar];
            m.Pad(b0, 4, ch, 0.8f, 0.3f);
            for (int beat = 0; beat < 4; beat++)
            {
                float b = b0 + beat;
                m.Kick(b);
                if (beat % 2 == 1) m.Snare(b, 0.85f, 0.12f);
                // Starts at 1 to leave the beat itself to the kick; the middle sixteenth jumps an
                // octave up and is played softer.
                for (int s = 1; s < 4; s++) m.Bass(b + s * 0.25f, 0.2f, roots[bar] + (s == 2 ? 12 : 0), s == 2 ? 0.75f : 0.9f, 0.55f);
                for (int s = 0; s < 4; s++) m.Hat(b + s * 0.25f, s == 2 ? 0.75f : s % 2 == 0 ? 0.35f : 0.5f, open: s == 2 && beat % 2 == 1, pan: 0.3f);
            }
            // This fill covers the last two beats in eight steps, from 0.35 to 0.91, while the
            // kick keeps going beneath it.
            if (bar % 8 == 7)
                for (int k = 0; k < 8; k++) m.Snare(b0 + 2 + k * 0.25f, 0.35f + 0.08f * k, 0.07f);
            int[] tones = { ch[0] + 12, ch[1] + 12, ch[2] + 12, ch[0] + 24 };
            bool melody = bar >= 8;
            for (int s = 0; s < 16; s++)
                m.Pluck(b0 + s * 0.25f, 0.25f, tones[arp[s]], (melody ? 0.4f : 0.8f) * (s % 4 == 0 ? 1f : 0.7f), s % 2 == 0 ? -0.45f : 0.45f, send: 0.4f);
            if (melody)
                foreach (var n in lead[bar - 8]) m.Lead(b0 + n.At, n.Beats, n.Midi, 1.05f);
        }
        // Render must come last and only once: it ducks by the kicks gathered so far and reuses
        // the note buffers for the mixdown.
        return m.Render("Music: Night Run");
    }
}
