"""The app's recognition pipeline in Debian's python3-opencv, timed per frame on one thread.

usage: python_pipeline.py TRAIN_DIR FRAMES_LIST
Prints one line per frame "file page ms" (page "-" for none), where ms covers grey conversion,
ORB detect then compute (250 features), k=2 brute-force Hamming match against all pages, ratio 0.7,
more than 6 good matches per page.
"""
import json, os, sys, time
import cv2
import numpy as np

cv2.setNumThreads(1)
train_dir, frames_list = sys.argv[1], sys.argv[2]
names = sorted(f for f in os.listdir(train_dir) if f.endswith(".json"))
matcher = cv2.BFMatcher(cv2.NORM_HAMMING)
pages = []
for name in names:
    with open(os.path.join(train_dir, name)) as f:
        d = json.load(f)
    desc = np.array(d["data"], dtype=np.uint8).reshape(d["height"], d["width"])
    matcher.add([desc])
    pages.append(name[:-5])
matcher.train()
orb = cv2.ORB_create(250)
with open(frames_list) as f:
    files = [line.strip() for line in f if line.strip()]
for path in files:
    img = cv2.imread(path, cv2.IMREAD_COLOR)
    t0 = time.perf_counter()
    grey = cv2.cvtColor(img, cv2.COLOR_BGR2GRAY)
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
