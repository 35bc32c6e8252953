"""The app's recognition decision in Debian's python3-opencv, timed per frame on one thread.

usage: python_pipeline.py TRAIN_DIR FRAMES_LIST [--features N] [--width W]
Prints one line per frame "file page ms" (page "-" for none), where ms covers grey conversion,
an optional bilinear resize to W pixels wide (default: the frame as it is), ORB detect then compute
(N features, default 250), k=2 brute-force Hamming match against all pages, ratio 0.7, more than
6 good matches per page.
"""
import argparse, json, os, time
import cv2
import numpy as np

parser = argparse.ArgumentParser()
parser.add_argument("train_dir")
parser.add_argument("frames_list")
parser.add_argument("--features", type=int, default=250)
parser.add_argument("--width", type=int, default=0)
args = parser.parse_args()

cv2.setNumThreads(1)
names = sorted(f for f in os.listdir(args.train_dir) if f.endswith(".json"))
matcher = cv2.BFMatcher(cv2.NORM_HAMMING)
pages = []
for name in names:
    with open(os.path.join(args.train_dir, name)) as f:
        d = json.load(f)
    desc = np.array(d["data"], dtype=np.uint8).reshape(d["height"], d["width"])
    matcher.add([desc])
    pages.append(name[:-5])
matcher.train()
orb = cv2.ORB_create(args.features)
with open(args.frames_list) as f:
    files = [line.strip() for line in f if line.strip()]
for path in files:
    img = cv2.imread(path, cv2.IMREAD_COLOR)
    t0 = time.perf_counter()
    grey = cv2.cvtColor(img, cv2.COLOR_BGR2GRAY)
    if args.width and grey.shape[1] != args.width:
        h = int(grey.shape[0] * args.width / grey.shape[1])
        grey = cv2.resize(grey, (args.width, h), interpolation=cv2.INTER_LINEAR)
    kps = orb.detect(grey, None)
    kps, desc = orb.compute(grey, kps)
    found = "-"
    if desc is not None and len(desc) > 0:
        knn = matcher.knnMatch(desc, k=2)
        groups, order, kept = {}, [], 0
        for m in knn:
            if len(m) < 2 or m[1].distance == 0:
                continue
            if m[0].distance / m[1].distance < 0.7:
                if m[0].imgIdx not in groups:
                    groups[m[0].imgIdx] = 0
                    order.append(m[0].imgIdx)
                groups[m[0].imgIdx] += 1
                kept += 1
        if kept > 6:
            for i in order:
                if groups[i] > 6:
                    found = pages[i]
                    break
    ms = (time.perf_counter() - t0) * 1000
    print(f"{os.path.basename(path)} {found} {ms:.3f}")
