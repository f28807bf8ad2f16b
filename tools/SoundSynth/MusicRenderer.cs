/*
 * Mixes a music recipe into one sample buffer. Note positions are worked out in beats, turned into
 * seconds and handed to LayerRenderer with the shared buffer, which is cut back to loop length at
 * the end. Seeds come from track and note positions, so reordering tracks or notes changes their
 * noise.
 */
namespace MapleLane.Tools.SoundSynth;

/// <summary>Plays a music recipe's tracks on the beat grid; the loop is an exact number of beats and ringing tails wrap onto its start.</summary>
internal static class MusicRenderer
{
    const int Rate = SoundSynth.SampleRate;
    const double TailRoom = 4;

    public static double[] Render(MusicRecipe recipe)
    {
        var beat = 60.0 / recipe.Tempo;
        var n = (int)Math.Round(recipe.Beats * beat * Rate);
        var buffer = new double[n + (int)(TailRoom * Rate)];
        for (var t = 0; t < recipe.Tracks.Count; t++)
        {
            var track = recipe.Tracks[t];
            // The reader accepts a quotient within 1e-9 of a whole number; rounding clears that
            // residue, where a bare cast could lose a repeat.
            var times = (int)Math.Round(recipe.Beats / track.PatternBeats);
            var noteIndex = 0u;
            for (var r = 0; r < times; r++)
            {
                foreach (var note in track.Notes)
                {
                    var start = (r * track.PatternBeats + note.Beat) * beat;
                    var held = note.Beats * beat * track.Gate;
                    // noteIndex runs on across repeats, so a written note gets a new seed on its
                    // next pass.
                    var seed = Noise.Mix(recipe.Seed + (uint)t * 104729u + noteIndex++ * 7919u);
                    if (note.Pitches.Count == 0)
                    {
                        var hit = track.Voice.Length ?? held + track.Voice.Release;
                        LayerRenderer.Render(track.Voice, start, hit, seed, buffer);
                        continue;
                    }
                    foreach (var pitch in note.Pitches)
                    {
                        var voice = track.Voice.WithNote([pitch], held + track.Voice.Release);
                        LayerRenderer.Render(voice, start, held + track.Voice.Release, seed++, buffer);
                    }
                }
            }
        }
        return Mastering.WrapTails(buffer, n);
    }
}
