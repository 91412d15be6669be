#!/bin/sh
# The quiz's correct-answer chime: two bell-like notes (C6, then G6) with soft overtones, 0.9 s, MP3.
# Writes src/Kelmoor/assets/correct-answer.mp3; run from the repository's root.
set -e
out=${1:-src/Kelmoor/assets/correct-answer.mp3}
note() { # frequency, start
  echo "(sin(2*PI*$1*(t-$2))+0.35*sin(2*PI*$1*2*(t-$2))+0.12*sin(2*PI*$1*3*(t-$2)))*exp(-5.5*(t-$2))*gte(t\\,$2)*min(1\\,(t-$2)*400)"
}
expr="0.32*($(note 1046.5 0)+$(note 1568 0.13))"
ffmpeg -nostdin -hide_banner -loglevel error -y -f lavfi -i "aevalsrc=$expr:s=44100:d=0.9" \
  -af "afade=t=out:st=0.75:d=0.15" -ac 2 -c:a libmp3lame -b:a 96k "$out"
echo "$out"
