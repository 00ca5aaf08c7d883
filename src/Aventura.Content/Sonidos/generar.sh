#!/bin/sh
# Makes the game's short sounds with SoX (Debian package "sox"). Run from this folder.
# 22 050 Hz, 16-bit, mono WAV. See LICENCIA.md.
set -e
R="-r 22050 -b 16 -c 1"
t=$(mktemp -d)

# recoger: two bright plucked notes going up, for picking something up.
sox -n $R $t/a.wav synth 0.09 pluck E5 gain -6
sox -n $R $t/b.wav synth 0.28 pluck B5 gain -6 fade 0 0.28 0.2
sox $t/a.wav $t/b.wav recoger.wav

# puerta: a low wooden creak that slides down, then a soft knock as the door stops.
sox -n $R $t/c.wav synth 0.55 sawtooth 180-95 tremolo 22 60 lowpass 900 gain -14 fade 0.05 0.55 0.15
sox -n $R $t/d.wav synth 0.14 sine 70 gain -4 fade 0 0.14 0.12
sox $t/c.wav $t/d.wav puerta.wav

# correcto: a rising major arpeggio (C, E, G, high C).
sox -n $R $t/1.wav synth 0.1 pluck C5 gain -6
sox -n $R $t/2.wav synth 0.1 pluck E5 gain -6
sox -n $R $t/3.wav synth 0.1 pluck G5 gain -6
sox -n $R $t/4.wav synth 0.35 pluck C6 gain -6 fade 0 0.35 0.25
sox $t/1.wav $t/2.wav $t/3.wav $t/4.wav correcto.wav

# incorrecto: two soft falling notes, gentle rather than harsh.
sox -n $R $t/5.wav synth 0.16 triangle 392 gain -10 fade 0.01 0.16 0.04
sox -n $R $t/6.wav synth 0.34 triangle 311 gain -10 fade 0.01 0.34 0.2
sox $t/5.wav $t/6.wav incorrecto.wav

# paso: a short muffled footstep.
sox -n $R paso.wav synth 0.09 brownnoise lowpass 600 gain -3 fade 0 0.09 0.08

# candado: a key turning (two dry clicks) and the shackle springing open with a bright ring.
sox -n $R $t/k1.wav synth 0.05 square 1400 gain -22 lowpass 3000 fade 0 0.05 0.04
sox -n $R $t/k2.wav synth 0.07 square 1100 gain -22 lowpass 3000 fade 0 0.07 0.05
sox -n $R $t/k3.wav synth 0.45 pluck A5 gain -6 fade 0 0.45 0.35
sox $t/k1.wav $t/k2.wav $t/k3.wav candado.wav

# fin_nivel: a short fanfare, G C E and a held high G over a soft C chord.
sox -n $R $t/f1.wav synth 0.14 pluck G4 gain -7
sox -n $R $t/f2.wav synth 0.14 pluck C5 gain -7
sox -n $R $t/f3.wav synth 0.14 pluck E5 gain -7
sox -n $R $t/f4.wav synth 0.5 pluck G5 gain -6 fade 0 0.5 0.35
sox $t/f1.wav $t/f2.wav $t/f3.wav $t/f4.wav $t/f5.wav
sox -n $R $t/f6.wav synth 0.92 triangle C4 gain -20 fade 0.05 0.92 0.4
sox -m $t/f5.wav $t/f6.wav fin_nivel.wav

rm -r $t
