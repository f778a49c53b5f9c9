# A player's walk through the app with the window system's own input: moves over several steps,
# presses held about 80 ms, keys held like fingers hold them. Sourced by the shell that started the
# app ($app is its process id); each screen is photographed into the working folder as it is reached.
# Coordinates are the window's (x from the left, y from the top) on a 1280x720 screen. The walk waits
# for what it looks for (a colour on the screen, a line the app printed to app-output.txt) up to a
# limit rather than for a fixed time, so a loaded machine only makes it slower.

step() { echo "walk: $*" >> walk-steps.txt; }
shot() { import -window root "PNG24:$1.png"; }
# The colour at a point of a photograph, as "r g b".
colour() { convert "$1" -crop "1x1+$2+$3" -depth 8 txt:- | tail -1 | sed 's/^[^(]*(\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3/'; }
# Whether the point is within 14 of the colour given.
is_colour() {
  set -- $(colour "$1" "$2" "$3") "$4" "$5" "$6"
  [ $(( ($1 - $4) * ($1 - $4) < 196 && ($2 - $5) * ($2 - $5) < 196 && ($3 - $6) * ($3 - $6) < 196 )) = 1 ]
}
# Runs the command given until it succeeds, for up to $1 seconds; whether it did.
poll() {
  limit=$(( $(date +%s) + $1 )); shift
  until "$@"; do
    [ $(date +%s) -ge $limit ] && return 1
    sleep 0.25
  done
}
# The same for what must come: a wait that ends without it is written down (and fails the walk).
wait_until() { poll "$@" || { shift; step "timed out waiting for $*"; return 1; }; }
# Whether the screen now shows the colour at the point.
on_screen() { shot look; is_colour look.png "$1" "$2" $3 $4 $5; }
# Waits (up to $6 seconds) until the screen shows the colour at the point: the screen has come up.
wait_for() { wait_until "$6" on_screen "$1" "$2" $3 $4 $5; }
# Whether at least $6 percent of the screen's box at $1,$2 ($3 by $4) has colours that pass the awk
# test $5 on r, g and b.
share_on_screen() {
  shot look
  convert look.png -crop "$3x$4+$1+$2" +repage -depth 8 txt:- | awk -v least="$6" '
    NR > 1 { gsub(/[()]/, "", $2); split($2, c, ","); r = c[1]; g = c[2]; b = c[3]; n++; if ('"$5"') hit++ }
    END { exit !(n > 0 && hit * 100 >= least * n) }'
}
GOLD='r > 200 && g > 140 && b < 90'
# How many lines the app has printed so far that hold the text.
said() { k=$(grep -cF -- "$1" app-output.txt 2>/dev/null); echo "${k:-0}"; }
has_said() { [ "$(said "$1")" -ge "$2" ]; }
# Waits (up to $3 seconds) until the app has printed $2 lines that hold the text $1.
wait_said() { wait_until "$3" has_said "$1" "$2"; }
BLUE="33 115 217"
# A hand that glides to the point over a few frames, then presses and lets go.
glide() {
  set -- $(xdotool getmouselocation | sed 's/x:\([0-9]*\) y:\([0-9]*\).*/\1 \2/') "$1" "$2"
  for i in 1 2 3 4 5; do xdotool mousemove $(( $1 + ($3 - $1) * i / 5 )) $(( $2 + ($4 - $2) * i / 5 )); sleep 0.02; done
}
click() { glide "$1" "$2"; sleep 0.06; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.1; }
hold_key() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
# A kick: the hand comes to the press point from below-left over several frames, presses, swipes to
# the point on the ground it aims at and lets go.
kick() {
  verdicts=$(said "trace: verdict")
  xdotool mousemove $(( $1 - 60 )) $(( $2 - 120 )); sleep 0.05
  for i in 1 2 3 4; do xdotool mousemove $(( $1 - 60 + 15 * i )) $(( $2 - 120 + 30 * i )); sleep 0.03; done
  sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mousemove "$3" "$4"; sleep 0.08; xdotool mouseup 1
}
# Looks at the goal in the photograph and works out a kick inside its right post: the post is the
# rightmost long white upright, the camera looks at the goal's middle (the screen's), and the goal's
# 7.32 m give the scale and so the distance; the swipe's height gives the lift that brings the ball
# to $2 decimetres at the goal line, $3 percent of the goal's width inside the post.
# Prints "press-x press-y aim-x aim-y".
aim() {
  convert "$1" -crop 1280x240+0+180 +repage -depth 8 txt:- | awk -v h="$2" -v fr="$3" '
    NR > 1 { split($1, p, "[,:]"); x = p[1] + 0; y = p[2] + 180;
      gsub(/[()]/, "", $2); split($2, c, ",");
      if (c[1] > 215 && c[2] > 215 && c[3] > 215) {
        if (y - last[x] > 2) top[x] = y; last[x] = y;
        if (y - top[x] > len[x]) { len[x] = y - top[x]; t0[x] = top[x] } } }
    END { x1 = -1;
      for (x = 660; x < 1280; x++) if (len[x] >= 40 && t0[x] < 285) x1 = x;
      if (x1 < 0) x1 = 860;
      w = 2 * (x1 - 640); s = w / 7.32; gy = t0[x1] + 2.44 * s;
      z = 1343 / s - 10; if (z > 30) z = 30; if (z < 12) z = 12;
      vz = 18 + 12 * (z - 12) / 18; t = z / vz; lift = (h / 10 - 0.16 + 4.905 * t * t) / t;
      tx = x1 - w * fr / 100; py = gy + lift * 60; if (py > 718) py = 718;
      printf "%d %d %d %d\n", tx - 8, py, tx, gy }'
}
kick_at_goal() { shot aim-look; set -- $(aim aim-look.png "$1" "$2"); step "kick $*"; kick "$@"; }
panel_up() { shot look; is_colour look.png 760 490 $BLUE; }
# After a kick: its verdict, then the next turn, which comes 1.5 s of the game's time after it.
verdict() { wait_said "trace: verdict" $(( verdicts + 1 )) 30; }
next_turn() { verdict; sleep 3; }
# On a level the results panel may come instead of the next turn.
next_turn_or_panel() { verdict && poll 5 panel_up; return 0; }
# The test interstitial over the whole window: its dark page, and its light close button at the top right.
interstitial_up() { shot look; is_colour look.png 1212 59 235 235 235 && is_colour look.png 40 400 28 32 44; }
# The replay's gold label gone from the bottom of the screen.
replay_over() { ! share_on_screen 565 648 150 24 "$GOLD" 1; }
# The test banner's light strip at the bottom centre of a menu.
banner_up() { shot look; is_colour look.png 560 690 245 245 240; }

timeout 30 xdotool search --sync --name '^Top Bins$' >/dev/null
# The start screen, once the ad network has an interstitial ready for the next scene.
wait_for 200 300 $BLUE 30; wait_said "Inter Admob-> HandleAdLoaded" 1 30; sleep 1; shot 01-start; step start
click 330 321
# The level menu opens under an interstitial, which its X closes.
wait_until 20 interstitial_up; sleep 0.5; shot 02-interstitial; step interstitial
click 1234 46
wait_said "Inter Admob-> HandleAdClosed" 1 10
# The level menu with the banner at its foot; level 1.
wait_for 70 200 $BLUE 20; wait_until 10 banner_up; sleep 0.5; shot 03-levels; step levels
click 109 180
wait_for 1000 90 51 61 82 30; sleep 3; shot 04-level1; step level1
# A kick far wide of the goal.
kick 300 700 150 352; step "kick wide"; next_turn
# A low shot inside the right post, then the goal's REPLAY in the next turn.
kick_at_goal 6 8; next_turn
shot 05-next-turn
if is_colour 05-next-turn.png 1100 150 250 199 41; then
  # The replay under its gold label (a few seconds: the photograph is the one that saw it), then
  # the level where it stood.
  step replay; click 1170 159
  wait_until 10 share_on_screen 565 648 150 24 "$GOLD" 5 && cp look.png 06-replay.png
  wait_until 30 replay_over; sleep 1
fi
# Into the top corner until the level is over.
for ball in 1 2 3 4; do
  panel_up && break
  kick_at_goal 19 10; next_turn_or_panel
done
wait_for 760 490 $BLUE 10; sleep 1.5; shot 07-results; step results
click 830 508
wait_for 1000 90 51 61 82 30; sleep 2; shot 08-level2; step level2
click 1040 103
wait_for 930 30 $BLUE 20; wait_until 10 banner_up; sleep 0.5; step menu
# The shop: a kit that costs more than the level paid, and BUY.
click 980 48
wait_until 20 share_on_screen 500 25 280 45 "$GOLD" 10; wait_until 10 banner_up; sleep 1.5; shot 09-shop; step shop
click 1018 170; sleep 0.8
click 1186 565
wait_until 10 share_on_screen 1108 618 154 20 "r > 170 && g < 120 && b < 110" 3 && cp look.png 10-refused.png; step refused
click 90 48
wait_for 930 30 $BLUE 20; wait_until 10 banner_up; sleep 0.5; step back
# Training: a wall of three defenders, one kick.
click 252 48
wait_for 1100 25 $BLUE 30; sleep 1.5; shot 11-training; step training
click 1175 44; sleep 1.2
click 424 400; sleep 1.5
click 490 430
wait_said "trace: obstacles Barrera_3_1" 1 10; sleep 2; shot 12-wall; step wall
kick 640 700 590 318; step "kick training"; next_turn
click 72 37
wait_for 930 30 $BLUE 20; wait_until 10 banner_up; sleep 0.5; step menu
# The duel: the keeper steered with the arrow keys, two kicks.
click 402 48
wait_for 1100 25 $BLUE 30; sleep 2; shot 13-duel; step duel
hold_key Left 0.6; sleep 0.3; shot 14-keeper-left
kick 700 700 760 330; step "kick duel 1"; sleep 0.2; hold_key Right 0.5; next_turn
kick 600 700 560 330; step "kick duel 2"; sleep 0.2; hold_key Left 0.5; next_turn
shot 15-duel-score
click 72 37
wait_for 930 30 $BLUE 20; wait_until 10 banner_up; sleep 0.5; step menu
click 90 48
wait_for 200 300 $BLUE 20; sleep 1; shot 16-home; step home
# The back key on the start screen quits.
hold_key Escape 0.1
n=0; while [ $n -lt 100 ] && kill -0 $app 2>/dev/null; do sleep 0.1; n=$((n + 1)); done
step end
